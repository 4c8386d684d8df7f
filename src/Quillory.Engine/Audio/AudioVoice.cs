namespace Quillory.Engine.Audio;

/// <summary>A handle to one playing sound; the default handle is no voice.</summary>
public readonly record struct AudioVoice(long Id)
{
    public bool IsNone => Id == 0;
}
