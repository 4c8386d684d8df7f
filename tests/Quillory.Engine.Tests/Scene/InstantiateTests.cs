/*
 * Checks what Instantiate copies, what it redirects and what it leaves shared. Build makes a scene
 * with two objects and, outside it, a template whose Holder refers to objects within and beyond
 * its own tree. The tests copy the template under the scene's parent and compare the copy with the
 * template. References into the tree must lead to the copied objects, while those pointing
 * elsewhere stay as they are.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.Scene;

public class InstantiateTests
{
    /// <summary>
    /// Holds a reference in each form the copy has to handle: a single object, a component, a list
    /// and an array, next to a plain number that is simply carried over.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Inside;
        public Component? InsideComponent;
        public GameObject? Outside;
        public List<GameObject> Items = [];
        public GameObject[] Slots = [];
        public int Number;
        public string? ClonedFrom;

        /// <summary>
        /// Runs on the copy and notes the name of the object it came from, which shows that the
        /// hook was called and given the original.
        /// </summary>
        protected override void OnCloned(CloneContext context) => ClonedFrom = context.original.name;
    }

    private static (HeadlessHost host, GameObject parent, GameObject template, GameObject outside) Build()
    {
        var host = new HeadlessHost();
        GameObject parent = null!, outside = null!;
        host.LoadScene("S", scene =>
        {
            parent = scene.CreateGameObject("Parent");
            outside = scene.CreateGameObject("Outside");
        });
        // The template is created without a parent or scene, so its components stay in the Created
        // state until a copy enters the scene.
        var template = new GameObject("Popup");
        var body = new GameObject("Body", template);
        var hidden = new GameObject("Hidden", template);
        hidden.SetActive(false);
        var probe = body.AddComponent<Probe>();
        template.AddComponent<Holder>(h =>
        {
            h.Inside = body;
            h.InsideComponent = probe;
            h.Outside = outside;
            // One entry lies inside the tree and one outside, so the list has to be redirected
            // entry by entry.
            h.Items = [body, outside];
            h.Slots = [hidden];
            h.Number = 7;
        });
        return (host, parent, template, outside);
    }

    [Fact]
    public void The_tree_is_copied_with_names_flags_and_order()
    {
        var (_, parent, template, _) = Build();
        var copy = EngineObject.Instantiate(template, parent);
        Assert.Equal("Popup(Clone)", copy.name);
        Assert.Same(parent, copy.parent);
        // The "(Clone)" suffix goes on the root alone; children keep their names and their order.
        Assert.Equal(["Body", "Hidden"], copy.children.Select(c => c.name));
        Assert.False(copy.Find("Hidden")!.activeSelf);
        Assert.NotSame(template.Find("Body"), copy.Find("Body"));
        // Copying must not attach the template itself to the target parent.
        Assert.Null(template.parent);
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copy_and_outside_ones_stay()
    {
        var (_, parent, template, outside) = Build();
        var holder = EngineObject.Instantiate(template, parent).GetComponent<Holder>()!;
        var body = holder.gameObject.Find("Body")!;
        Assert.Same(body, holder.Inside);
        Assert.Same(body.GetComponent<Probe>(), holder.InsideComponent);
        Assert.Same(outside, holder.Outside);
        Assert.Equal([body, outside], holder.Items);
        Assert.Same(holder.gameObject.Find("Hidden"), holder.Slots[0]);
        Assert.Equal(7, holder.Number);
        // The name is the template's, without the suffix, so the hook was handed the original and
        // not the copy.
        Assert.Equal("Popup", holder.ClonedFrom);
    }

    [Fact]
    public void Lists_and_listeners_are_not_shared_with_the_template()
    {
        var (_, parent, template, _) = Build();
        var clicks = new List<string>();
        var button = template.AddComponent<Button>();
        // A listener added before copying is carried over, so the copy later runs both. One added
        // to the copy afterwards must not reach the template's button.
        button.onClick.AddListener(() => clicks.Add("template listener"));
        var copy = EngineObject.Instantiate(template, parent);
        copy.GetComponent<Holder>()!.Items.Clear();
        copy.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add("copy only"));

        // The copy's list was emptied above; the template still holding its two entries shows that
        // the lists are separate.
        Assert.Equal(2, template.GetComponent<Holder>()!.Items.Count);
        button.onClick.Invoke();
        Assert.Equal(["template listener"], clicks);
        clicks.Clear();
        copy.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(["template listener", "copy only"], clicks);
    }

    [Fact]
    public void Copying_a_component_returns_the_copy_of_that_component()
    {
        var (_, parent, template, _) = Build();
        var probe = template.Find("Body")!.GetComponent<Probe>()!;
        // Copying a component copies the whole object it sits on, hence the name "Body(Clone)",
        // and returns the matching component. The copy is enabled because it joins an active
        // parent in the scene, while the template's probe stays as it was.
        var copy = EngineObject.Instantiate(probe, parent);
        Assert.NotSame(probe, copy);
        Assert.Equal("Body(Clone)", copy.name);
        Assert.Equal(ComponentState.Enabled, copy.State);
        Assert.Equal(ComponentState.Created, probe.State);
    }

    [Fact]
    public void Rect_values_travel_with_the_copy()
    {
        var (_, parent, _, _) = Build();
        var template = new GameObject("Card");
        var rt = template.AddComponent<RectTransform>();
        rt.Place(new(0, 0), new(80, 40), new(10, 20));
        // The cast works because a RectTransform serves as the object's transform, and the copy
        // must keep that kind along with its size and position.
        var copy = EngineObject.Instantiate(template, parent).transform as RectTransform;
        Assert.NotNull(copy);
        Assert.Equal(new(80, 40), copy.sizeDelta);
        Assert.Equal(new(10, 20), copy.anchoredPosition);
    }

    [Fact]
    public void A_detached_template_without_a_target_cannot_be_copied_beside_itself()
    {
        var template = new GameObject("Loose");
        // The template has no parent and none is given, so there is no place for a copy to go and
        // the call is refused.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(template));
    }
}
