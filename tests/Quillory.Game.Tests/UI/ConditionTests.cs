/*
 * Checks conditions over shared variables and the two components that act on them. The first test
 * evaluates a condition directly, while the others change or reuse the shared variable and watch
 * which events are raised. They differ in when the condition is read: the button decides on
 * activation, the event component whenever Check is called.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.UI;

public sealed class ConditionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public ConditionTests() => _scene = _host.LoadScene("Conditions", _ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The shared number stands on the left of the comparison, so 4 with IsLessThan means 4 &lt; 5.
    /// The number cases pass a false flag and the boolean cases a number of 0, so reading the wrong
    /// operand would show. The undefined value 99 is not satisfied even with equal numbers and a
    /// true flag.
    /// </summary>
    [Theory]
    [InlineData(ConditionType.IsLessThan, 4, false, true)]
    [InlineData(ConditionType.IsLessThan, 5, false, false)]
    [InlineData(ConditionType.IsLessThanOrEqualTo, 5, false, true)]
    [InlineData(ConditionType.IsEqualTo, 5, false, true)]
    [InlineData(ConditionType.IsEqualTo, 6, false, false)]
    [InlineData(ConditionType.IsGreaterThanOrEqualTo, 5, false, true)]
    [InlineData(ConditionType.IsGreaterThan, 5, false, false)]
    [InlineData(ConditionType.IsGreaterThan, 6, false, true)]
    [InlineData(ConditionType.Boolean, 0, true, true)]
    [InlineData(ConditionType.OppositeBoolean, 0, true, false)]
    [InlineData((ConditionType)99, 5, true, false)]
    public void A_condition_compares_the_shared_number_with_five_or_reads_the_flag(ConditionType comparison, int number, bool flag, bool satisfied)
    {
        var condition = new Condition
        {
            ThatNumber = new IntVar("n") { Value = number },
            ThisBool = new BoolVar("b") { Value = flag },
            Comparison = comparison,
            ThisNumber = 5,
        };

        Assert.Equal(satisfied, condition.IsSatisfied());
    }

    [Fact]
    public void A_conditional_button_keeps_its_choice_until_it_is_activated_again()
    {
        var number = new IntVar("n") { Value = 0 };
        var holder = _scene.CreateGameObject("Button");
        holder.AddComponent<RectTransform>();
        var button = holder.AddComponent<Button>();
        var raised = new List<string>();
        var conditional = holder.AddComponent<ConditionalButton>(c =>
            c._conditions = [new Condition { ThatNumber = number, Comparison = ConditionType.IsGreaterThan, ThisNumber = 0 }]);
        conditional._fail.AddListener(() => raised.Add("fail"));
        conditional._success.AddListener(() => raised.Add("success"));
        _host.Step();

        // The button was activated while the number was 0, so the first click still raises "fail"
        // although 1 > 0 now holds. Hiding and showing it evaluates the condition again, and the
        // second click raises "success".
        number.Value = 1;
        button.onClick.Invoke();
        holder.SetActive(false);
        holder.SetActive(true);
        button.onClick.Invoke();

        Assert.Equal(["fail", "success"], raised);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Events_on_conditions_raise_once_unless_they_repeat(bool repeat, int times)
    {
        var flag = new BoolVar("b") { Value = true };
        var events = _scene.CreateGameObject("Events").AddComponent<EventsOnConditions>(e =>
        {
            e.repeat = repeat;
            e.conditions = [new Condition { ThisBool = flag, Comparison = ConditionType.Boolean }];
        });
        var raised = 0;
        events.events.AddListener(() => raised++);

        // The condition holds on both calls, so only the repeat setting can make the counts
        // differ.
        events.Check();
        events.Check();

        Assert.Equal(times, raised);
    }
}
