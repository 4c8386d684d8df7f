namespace Quillory.Engine.Audio;

/// <summary>What a sound is, for the volume it is played at: background music or a short effect.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
