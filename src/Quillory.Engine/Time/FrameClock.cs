namespace Quillory.Engine;

/// <summary>
/// The one clock of a world, advanced once per frame by the frame loop with the real time
/// the host measured. Scaled time stops at timeScale 0; real time never does.
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (clamped real delta × timeScale).</summary>
    public float deltaTime { get; private set; }

    /// <summary>Real seconds of this frame, clamped to maximumDeltaTime, not scaled.</summary>
    public float unscaledDeltaTime { get; private set; }

    public double timeAsDouble { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float time => (float)timeAsDouble;

    public double unscaledTimeAsDouble { get; private set; }

    public float unscaledTime => (float)unscaledTimeAsDouble;

    public double realtimeSinceStartupAsDouble { get; private set; }

    /// <summary>Every real second the host reported, unclamped and unscaled.</summary>
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int frameCount { get; private set; }

    /// <summary>Longest frame the scaled and unscaled deltas will report, so a long stall does not teleport animations.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be zero or positive");
            _timeScale = value;
        }
    }

    /// <summary>Starts a new frame that lasted realDeltaSeconds; called by the frame loop only.</summary>
    public void Tick(double realDeltaSeconds)
    {
        var real = double.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0 ? realDeltaSeconds : 0;
        var clamped = Math.Min(real, maximumDeltaTime);
        realtimeSinceStartupAsDouble += real;
        unscaledDeltaTime = (float)clamped;
        unscaledTimeAsDouble += clamped;
        deltaTime = (float)(clamped * _timeScale);
        timeAsDouble += clamped * _timeScale;
        frameCount++;
    }
}
