/*
 * Checks the tween helpers on UI components inside a running HeadlessHost world, rather than a
 * bare runner. The constructor builds a canvas with one object carrying a rect, an image and a
 * canvas group, which the tests then animate. Steps of the host advance the world's tweens, so
 * frame counts stand for time. The shared Case table pairs each helper with its target and its
 * expected values, and two theories reuse it to test running to the end and being killed halfway.
 */
using System.Numerics;
using Quillory.Engine.Hosting;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.Tweening;

public sealed class TweenTargetsTests
{
    /// <summary>
    /// With frames of 0.1 s, five steps are the midpoint of a 1 s tween and ten are its end.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameSeconds = 0.1 });
    private readonly GameObject _thing;
    private readonly RectTransform _rect;
    private readonly Image _image;
    private readonly CanvasGroup _group;
    /// <summary>
    /// Lies outside the 10 to 20 range of the value case, so a callback that was not called cannot
    /// pass for a result.
    /// </summary>
    private float _reported = -1f;

    public TweenTargetsTests()
    {
        var scene = _host.LoadScene("Tweens", _ => { });
        var canvas = scene.CreateGameObject("Canvas");
        canvas.AddComponent<Canvas>();
        _thing = new GameObject("Thing", canvas);
        _rect = _thing.AddComponent<RectTransform>();
        // The anchored position starts at (10, 20); the midpoints in the case table are computed
        // from it.
        _rect.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(10, 20));
        _image = _thing.AddComponent<Image>(i => i.color = new Color(0f, 0f, 1f));
        _group = _thing.AddComponent<CanvasGroup>();
    }

    /// <summary>A helper, the object it targets, and what it reads at the start, half-way and the end of a 1 s tween.</summary>
    public sealed record Case(string Name, Func<TweenTargetsTests, Tween> Start, Func<TweenTargetsTests, Component> Target, Func<TweenTargetsTests, object> Read, object Half, object End)
    {
        /// <summary>
        /// Gives each theory case a readable name instead of the record's printed members, which
        /// include delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The table is static while the objects belong to a test instance, so each case holds
    /// functions that take the instance and look up its objects when the test runs. Half and End
    /// follow from the constructor's values: moving from (10, 20) to (30, 40) passes (20, 30).
    /// </summary>
    public static TheoryData<Case> Helpers() =>
    [
        new("anchored position", t => t._rect.DOAnchorPos(new Vector2(30, 40), 1f), t => t._rect, t => t._rect.anchoredPosition, new Vector2(20, 30), new Vector2(30, 40)),
        new("position", t => t._rect.DOMove(new Vector3(30, 40, 0), 1f), t => t._rect, t => Round(t._rect.position), new Vector3(20, 30, 0), new Vector3(30, 40, 0)),
        new("local position", t => t._rect.DOLocalMove(t._rect.localPosition + new Vector3(10, -10, 0), 1f), t => t._rect, t => t._rect.anchoredPosition, new Vector2(15, 15), new Vector2(20, 10)),
        new("even scale", t => t._rect.DOScale(3f, 1f), t => t._rect, t => t._rect.localScale, new Vector3(2f), new Vector3(3f)),
        new("colour", t => t._image.DOColor(new Color(1f, 0f, 0f), 1f), t => t._image, t => t._image.color, new Color(0.5f, 0f, 0.5f), new Color(1f, 0f, 0f)),
        new("graphic fade keeps the hue", t => t._image.DOFade(0f, 1f), t => t._image, t => t._image.color, new Color(0f, 0f, 1f, 0.5f), new Color(0f, 0f, 1f, 0f)),
        new("group fade", t => t._group.DOFade(0.5f, 1f), t => t._group, t => t._group.alpha, 0.75f, 0.5f),
        new("value", t => t._group.DOValue(10f, 20f, 1f, v => t._reported = v), t => t._group, t => t._reported, 15f, 20f),
    ];

    /// <summary>
    /// World positions may carry small float errors, and the cases are compared exactly as boxed
    /// objects, without a tolerance.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Theory]
    [MemberData(nameof(Helpers))]
    public void Each_helper_runs_in_the_world_to_its_end_with_its_object_as_the_target(Case c)
    {
        var tween = c.Start(this);
        var target = c.Target(this);
        // The helper must register the component itself as target, because IsTweening and DOKill
        // look tweens up by it.
        Assert.Same(target, tween.Target);

        _host.StepFrames(5);
        Assert.Equal(c.Half, c.Read(this));
        Assert.True(_host.World.Tweens.IsTweening(target));

        _host.StepFrames(5);
        Assert.Equal(c.End, c.Read(this));
        Assert.True(tween.IsComplete);
        Assert.False(_host.World.Tweens.IsTweening(target));
    }

    [Theory]
    [MemberData(nameof(Helpers))]
    public void Killing_by_the_object_stops_its_tweens_where_they_are(Case c)
    {
        c.Start(this);
        _host.StepFrames(5);

        Assert.Equal(1, c.Target(this).DOKill());
        // Ten more frames would carry a surviving tween to its end, so still reading the halfway
        // value proves it stopped.
        _host.StepFrames(10);

        Assert.Equal(c.Half, c.Read(this));
    }

    public static TheoryData<string> Destructions() => ["object", "component"];

    [Theory]
    [MemberData(nameof(Destructions))]
    public void Destroying_the_target_kills_its_tweens_with_no_further_write_or_callback(string destroyed)
    {
        var callbacks = new List<string>();
        var writes = 0;
        _image.DOFade(0f, 1f).OnUpdate(() => writes++).OnComplete(() => callbacks.Add("complete"));
        // Puts a tween of the same image inside a sequence, so that destruction has to stop nested
        // tweens as well as free-standing ones.
        _host.World.Tweens.Sequence().Append(_image.DOColor(Color.Black, 1f).OnUpdate(() => writes++));
        _host.StepFrames(3);

        EngineObject.Destroy(destroyed == "object" ? _thing : _image);
        _host.Step();
        // Taken after the step that follows Destroy, so the comparison covers what happens once
        // that frame is over.
        var writesAtDestroy = writes;
        var colourAtDestroy = _image.color;
        // Completing would normally write the end value and call OnComplete. After destruction
        // there must be nothing left to complete.
        _host.World.Tweens.Kill(_image, complete: true);
        _host.StepFrames(20);

        Assert.True(_image.isDestroyed);
        Assert.Equal(writesAtDestroy, writes);
        Assert.Equal(colourAtDestroy, _image.color);
        Assert.Empty(callbacks);
        Assert.False(_host.World.Tweens.IsTweening(_image));
    }

    [Fact]
    public void A_tween_of_an_object_in_no_scene_is_refused()
    {
        var loose = new GameObject("Loose").AddComponent<RectTransform>();

        Assert.Throws<InvalidOperationException>(() => loose.DOAnchorPos(Vector2.One, 1f));
        // Starting a tween needs a world to run it, but killing does not: with no scene it reports
        // 0 instead of throwing.
        Assert.Equal(0, loose.DOKill());
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(false, 0.5f, 0.25f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void The_world_steps_tweens_each_frame_on_scaled_or_real_time(bool unscaled, float timeScale, float expected)
    {
        _group.alpha = 0f;
        _group.DOFade(1f, 1f).SetUpdate(unscaled);
        // Five frames are 0.5 s of real time. At a time scale of 0.5 the scaled tween sees 0.25 s
        // and the unscaled one the full 0.5 s.
        _host.Time.timeScale = timeScale;

        _host.StepFrames(5);

        Assert.Equal(expected, _group.alpha, 4);
    }

    [Fact]
    public void LateUpdate_sees_the_value_the_tweens_set_in_the_same_frame()
    {
        var seen = _thing.AddComponent<LateReader>();
        _group.alpha = 0f;
        _group.DOFade(1f, 1f);

        _host.StepFrames(2);

        // Tweens must be stepped before LateUpdate. In the reverse order the reader would lag a
        // frame and see 0 and 0.1.
        Assert.Equal([0.1f, 0.2f], seen.Alphas.Select(a => MathF.Round(a, 4)));
    }

    [Fact]
    public void A_throwing_tween_callback_is_reported_through_the_world_log()
    {
        // The tween lasts one frame, so its callback throws within the single step below, where
        // the host raises the logged error as an AggregateException.
        _group.DOFade(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));

        var failure = Assert.Throws<AggregateException>(() => _host.Step());

        Assert.Equal("boom", Assert.Single(failure.InnerExceptions).Message);
    }

    private sealed class LateReader : Component
    {
        public List<float> Alphas { get; } = [];

        /// <summary>
        /// Reads the group on its own object, so it has to be added to an object that has a
        /// CanvasGroup.
        /// </summary>
        protected override void LateUpdate() => Alphas.Add(GetComponent<CanvasGroup>()!.alpha);
    }
}
