using System.Collections;
using Quillory.Engine.Input;

namespace Quillory.App.Autoplay;

/// <summary>
/// Runs a script of steps one frame at a time. A script yields an <see cref="InputSnapshot"/> (one frame with that
/// input), null (one frame without input) or another script (run to its end in place, as a nested step).
/// </summary>
internal sealed class StepRunner(IEnumerable<object?> script)
{
    private readonly Stack<IEnumerator> _stack = new([script.GetEnumerator()]);

    public bool Finished => _stack.Count == 0;

    /// <summary>The input for the next frame, or null once the script has ended.</summary>
    public InputSnapshot? Next()
    {
        while (_stack.TryPeek(out var current))
        {
            if (!current.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (current.Current)
            {
                case InputSnapshot input:
                    return input;
                case null:
                    return InputSnapshot.None;
                case IEnumerable nested:
                    _stack.Push(nested.GetEnumerator());
                    break;
                default:
                    throw new InvalidOperationException($"A script step cannot be a {current.Current.GetType().Name}");
            }
        }
        return null;
    }
}

/// <summary>A step of the autoplay that could not be done; the message names it.</summary>
internal sealed class AutoplayFailure(string message, int exitCode = AutoplayFailure.StepFailed) : Exception(message)
{
    public const int StepFailed = 3;
    public const int NoCardsLeft = 4;

    public int ExitCode { get; } = exitCode;
}
