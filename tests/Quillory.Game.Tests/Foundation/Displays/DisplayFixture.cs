using System.Globalization;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Foundation.Displays;

/// <summary>
/// A headless scene with the balances and name variables loaded, the development log captured, and a machine
/// culture that writes numbers differently from the game ("1.234,5"), so no display may lean on it.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly CultureInfo _machineCulture = CultureInfo.CurrentCulture;
    private readonly LogCapture _log;
    private readonly GameVariables _variables = new();

    public DisplayFixture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        PlayerPrefs.Use(new MemoryKeyValueStore());
        Tokens = _variables.Add(new IntVar("Tokens") { StartingValue = 1000 });
        Money = _variables.Add(new FloatVars("Money") { StartingValue = 1.5f });
        FirstName = _variables.Add(new StringVar("FirstName") { StartingValue = "Ann" });
        Surname = _variables.Add(new StringVar("Surname") { StartingValue = "Lee" });
        _variables.LoadAll();
        _log = DevLog.Capture();
    }

    public HeadlessHost Host { get; } = new();

    public IntVar Tokens { get; }

    public FloatVars Money { get; }

    public StringVar FirstName { get; }

    public StringVar Surname { get; }

    public IReadOnlyList<string> Lines => _log.Lines;

    public IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>The object "Display" that holds the component under test.</summary>
    public GameObject Display { get; private set; } = null!;

    /// <summary>The Text on "Display", when it was given one.</summary>
    public Text? Label { get; private set; }

    /// <summary>Loads a scene with "Display" holding a label (unless told not to) and then the component, and runs a frame.</summary>
    public T Build<T>(Action<T>? configure = null, bool withLabel = true)
        where T : Component, new()
    {
        T component = null!;
        Host.LoadScene("Displays", scene =>
        {
            Display = scene.CreateGameObject("Display");
            if (withLabel)
                Label = Display.AddComponent<Text>();
            component = Display.AddComponent(configure);
        });
        Host.Step();
        return component;
    }

    /// <summary>Deactivates and activates "Display" again, a frame apart.</summary>
    public void Reactivate(Action? whileInactive = null)
    {
        Display.SetActive(false);
        Host.Step();
        whileInactive?.Invoke();
        Display.SetActive(true);
        Host.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        _variables.UnloadAll();
        CultureInfo.CurrentCulture = _machineCulture;
    }
}
