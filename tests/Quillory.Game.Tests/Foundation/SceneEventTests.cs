/*
 * Checks that the listener lists of EventsOnEnable and EventsOnDisable run in the order they were
 * added whenever their object turns active or inactive. Load builds a parent with one child, and
 * its listeners append labels to the shared _calls list, so a test compares one flat sequence. It
 * also assigns _parent and _screen, so a test has to call it first.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Quillory.Game.Tests.Foundation;

public sealed class SceneEventTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = [];
    private GameObject _parent = null!;
    private GameObject _screen = null!;

    /// <summary>"Parent" with a child "Screen" carrying both components, each with two listeners.</summary>
    private void Load(bool screenActive)
    {
        _host.LoadScene("Events", scene =>
        {
            _parent = scene.CreateGameObject("Parent");
            _screen = new GameObject("Screen", _parent);
            _screen.AddComponent<EventsOnEnable>(c =>
            {
                c._events.AddListener(() => _calls.Add("enable 1"));
                c._events.AddListener(() => _calls.Add("enable 2"));
            });
            _screen.AddComponent<EventsOnDisable>(c =>
            {
                c._onDisable.AddListener(() => _calls.Add("disable 1"));
                c._onDisable.AddListener(() => _calls.Add("disable 2"));
            });
            // Set after both components have their listeners, so an active start has already
            // recorded "enable 1" and "enable 2" when Load returns.
            _screen.SetActive(screenActive);
        });
        _host.Step();
    }

    [Fact]
    public void The_lists_run_in_order_on_every_activation_and_deactivation_including_through_the_parent()
    {
        Load(screenActive: true);
        _screen.SetActive(false);
        _host.Step();
        _screen.SetActive(true);
        // Only the parent is switched here, yet the child's lists run: these two lines account for
        // the last four labels.
        _parent.SetActive(false);
        _parent.SetActive(true);

        Assert.Equal(
            ["enable 1", "enable 2", "disable 1", "disable 2", "enable 1", "enable 2", "disable 1", "disable 2", "enable 1", "enable 2"],
            _calls);
    }

    [Fact]
    public void An_object_that_starts_inactive_runs_nothing_until_it_is_first_activated()
    {
        Load(screenActive: false);
        // The child itself is still inactive, so switching its parent off and on must not run its
        // lists.
        _parent.SetActive(false);
        _parent.SetActive(true);
        Assert.Empty(_calls);

        _screen.SetActive(true);

        Assert.Equal(["enable 1", "enable 2"], _calls);
    }

    [Fact]
    public void A_copy_of_a_screen_runs_its_own_lists()
    {
        Load(screenActive: true);
        // Drops the labels from loading, so the expected sequence starts with the enable pair that
        // Instantiate causes for the copy.
        _calls.Clear();
        var copy = EngineObject.Instantiate(_screen);
        // Added once the copy is already active, so the label first appears at its next
        // activation. It must not appear when _screen is reactivated.
        copy.GetComponent<EventsOnEnable>()!._events.AddListener(() => _calls.Add("copy only"));

        copy.SetActive(false);
        copy.SetActive(true);
        _screen.SetActive(false);
        _screen.SetActive(true);

        Assert.Equal(
            ["enable 1", "enable 2", "disable 1", "disable 2", "enable 1", "enable 2", "copy only", "disable 1", "disable 2", "enable 1", "enable 2"],
            _calls);
    }
}
