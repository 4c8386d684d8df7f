using Quillory.Engine.Audio;
using Quillory.Engine.Tweening;

/// <summary>How one card button pops in: how long, after what delay, eased how, and the sound it makes.</summary>
public readonly record struct AnimationInformation(float animationDuration, float animationDelay, AnimationCurve? animationCurve, AudioClip? endingSound);
