/*
 * Tests three trackers that live as components in a headless scene: one for session length and
 * end, one for day streaks and one for the number of completed cards. Each test adds a tracker
 * whose clock, account or sending delegate is replaced, then moves the clock, pauses the host or
 * fires card events. What the tracker sends lands in one list, and what it remembers lands in an
 * in-memory settings store, so both can be checked. Host time and the fixed clock move separately:
 * Advance runs frames, while setting Now changes the date.
 */
using EventCallbacks;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Cloud;

public sealed class TrackerTests : IDisposable
{
    /// <summary>
    /// One hour before UTC midnight, so adding whole days keeps the hour while adding 1.5 hours
    /// crosses into the next date.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2024, 3, 9, 23, 0, 0, TimeSpan.Zero);

    private readonly HeadlessHost _host = new();
    private readonly MemoryKeyValueStore _settings = new();
    private readonly FixedClock _clock = new(Start);
    private readonly List<(string Name, float Number)> _sent = [];

    public TrackerTests()
    {
        // PlayerPrefs is reached statically, so it is pointed at this instance's empty store
        // before any tracker is added; xUnit builds a new instance for each test case, which keeps
        // saved values apart.
        Orlix.PlayerPrefs.Use(_settings);
        _host.LoadScene("Main", _ => { });
        _host.Step();
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
    }

    private SessionTracker AddSessionTracker() =>
        _host.ActiveScene.CreateGameObject("Sessions").AddComponent<SessionTracker>(t =>
        {
            t.clock = _clock;
            t.recordSessionEnd = (name, length) => _sent.Add((name, length));
        });

    private void CompleteCard() => new CardCompleteEvent(new Card_new { cardName = "c" }).FireEvent();

    [Fact]
    public void The_first_start_is_a_session_start_with_an_id_and_no_session_end()
    {
        AddSessionTracker();

        Assert.True(Guid.TryParse(SessionTracker.CurrentSessionGUID, out _));
        Assert.Empty(_sent);
        // The fallback of -1 tells a stored zero from a key that was not written.
        Assert.Equal(0f, _settings.GetFloat(SessionTracker.LengthKey, -1f));
    }

    /// <summary>
    /// The limit is inclusive: 1800 seconds away keeps the session id, 1801 gives a new id and
    /// sends one Session_End.
    /// </summary>
    [Theory]
    [InlineData(1800, false)]
    [InlineData(1801, true)]
    public void An_absence_up_to_the_grace_period_continues_the_session_and_a_longer_one_ends_it(int awaySeconds, bool ends)
    {
        AddSessionTracker();
        var first = SessionTracker.CurrentSessionGUID;
        // Only frames pass here, the clock stands still, so the length of about 3 seconds comes
        // from host time. The absence below is the reverse: the clock jumps and no frames are
        // advanced.
        _host.Advance(3);
        _host.SetPaused(true);
        // Read before resuming, because the event for the ended session must carry the length
        // stored at the pause.
        var length = _settings.GetFloat(SessionTracker.LengthKey, 0f);
        _clock.Now = _clock.Now.AddSeconds(awaySeconds);
        _host.SetPaused(false);

        Assert.InRange(length, 3f, 3.1f);
        Assert.Equal(ends, SessionTracker.CurrentSessionGUID != first);
        Assert.Equal(ends ? [("Session_End", length)] : [], _sent);
    }

    [Fact]
    public void A_close_after_a_pause_without_a_resume_adds_the_interval_once()
    {
        AddSessionTracker();
        _host.Advance(2);
        _host.SetPaused(true);
        // Neither the five seconds spent paused nor the quit may add to the stored 2 seconds;
        // counting the interval twice would give about 4, outside the range.
        _host.Advance(5);
        _host.Quit();

        Assert.InRange(_settings.GetFloat(SessionTracker.LengthKey, 0f), 2f, 2.1f);
    }

    [Fact]
    public void Dates_are_stored_in_an_invariant_form_whatever_the_locale()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // Saudi Arabian culture defaults to a non-Gregorian calendar, so a date written with
            // it would not begin with 2024. The resume then reads the value under a German
            // culture, which only works if writing and reading both ignore the locale.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            AddSessionTracker();
            _host.SetPaused(true);
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            _clock.Now = _clock.Now.AddSeconds(1801);
            _host.SetPaused(false);
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }

        Assert.Equal("Session_End", Assert.Single(_sent).Name);
        Assert.StartsWith("2024-03-09T23:00:00", _settings.GetString(SessionTracker.EndTimeKey, ""), StringComparison.Ordinal);
    }

    public static TheoryData<string, int[], string[]> Streaks => new()
    {
        // Days (from the first card's UTC day) on which cards are completed, and the events sent.
        { "first card ever", [0], ["Days_in_a_row_1"] },
        { "next UTC day", [0, 1], ["Days_in_a_row_1", "Days_in_a_row_2"] },
        { "three days running", [0, 1, 2], ["Days_in_a_row_1", "Days_in_a_row_2", "Days_in_a_row_3"] },
        { "a two-day gap resets", [0, 1, 3], ["Days_in_a_row_1", "Days_in_a_row_2", "Days_in_a_row_1"] },
        { "same day sends nothing more", [0, 0, 0], ["Days_in_a_row_1"] },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_counts_consecutive_utc_days_with_a_card(string name, int[] days, string[] expected)
    {
        _ = name;
        _host.ActiveScene.CreateGameObject("Streak").AddComponent<DayStreakTracker>(t =>
        {
            t.clock = _clock;
            t.sendEvent = (e, n) => _sent.Add((e, n));
        });
        _host.Step();
        foreach (var day in days)
        {
            // Days are counted from Start and not from the previous card, so [0, 1, 3] means 9, 10
            // and 12 March and leaves 11 March without a card.
            _clock.Now = Start.AddDays(day);
            CompleteCard();
        }

        Assert.Equal(expected, _sent.Select(s => s.Name));
    }

    [Fact]
    public void A_card_just_after_utc_midnight_is_the_next_day()
    {
        _host.ActiveScene.CreateGameObject("Streak").AddComponent<DayStreakTracker>(t =>
        {
            t.clock = _clock;
            t.sendEvent = (e, n) => _sent.Add((e, n));
        });
        _host.Step();
        CompleteCard();
        // 23:00 plus 1.5 hours is 00:30 on 10 March: only 90 minutes later, yet a new UTC day.
        _clock.Now = Start.AddHours(1.5);
        CompleteCard();

        Assert.Equal(["Days_in_a_row_1", "Days_in_a_row_2"], _sent.Select(s => s.Name));
        Assert.Equal("2024-03-10", _settings.GetString(DayStreakTracker.LastDayKey, ""));
    }

    [Theory]
    [InlineData(9, 10, new[] { 10 })]
    [InlineData(10, 10, new[] { 10 })]
    [InlineData(11, 10, new[] { 10 })]
    [InlineData(21, 10, new[] { 10, 20 })]
    [InlineData(5, 0, new int[0])]
    public void Every_tenth_card_sends_its_count(int cards, int interval, int[] counts)
    {
        var account = new TestAccount { FBid = "guest-1" };
        _host.ActiveScene.CreateGameObject("Entities").AddComponent<EntitiesCompletedTracker>(t =>
        {
            t._sendInterval = interval;
            t._fbManager = account;
            t.sendEvent = (e, n) => _sent.Add((e, n));
        });
        _host.Step();
        for (var i = 0; i < cards; i++)
            CompleteCard();

        // Counts above the number of cards are dropped from the expectation, so the 9-card case
        // expects nothing, while 21 cards expect Entities_Completed_10_ and
        // Entities_Completed_20_.
        Assert.Equal(counts.Where(c => c <= cards).Select(c => ($"Entities_Completed_{c}_", (float)c)), _sent);
        // The total is kept under the player's id and grows even when an interval of 0 sends no
        // events.
        Assert.Equal(cards, _settings.GetInt(EntitiesCompletedTracker.KeyPrefix + "guest-1", 0));
    }

    [Fact]
    public void A_removed_tracker_hears_no_more_cards()
    {
        var tracker = _host.ActiveScene.CreateGameObject("Entities").AddComponent<EntitiesCompletedTracker>(t =>
        {
            // With an interval of 1 a listening tracker would send on the very first card, so an
            // empty list shows it has stopped listening.
            t._sendInterval = 1;
            t._fbManager = new TestAccount { FBid = "guest-1" };
            t.sendEvent = (e, n) => _sent.Add((e, n));
        });
        _host.Step();
        Quillory.Engine.EngineObject.Destroy(tracker.gameObject);
        _host.Step();
        CompleteCard();

        Assert.Empty(_sent);
    }
}
