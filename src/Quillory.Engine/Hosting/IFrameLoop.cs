using Quillory.Engine.Input;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Hosting;

/// <summary>The engine seen from a host: one step and one draw per frame, plus the app's events.</summary>
public interface IFrameLoop
{
    /// <summary>Runs one frame: input, update, coroutines, tweens, late update, end-of-frame work.</summary>
    void Step(InputSnapshot input, double realDeltaSeconds);

    /// <summary>Draws the current state of the canvas.</summary>
    void Render(IRenderer renderer);

    /// <summary>Set when the game asked to quit.</summary>
    bool QuitRequested { get; }

    void OnFocusChanged(bool hasFocus);
    void OnPauseChanged(bool paused);
    void OnQuit();
}
