using Quillory.Engine;

/// <summary>Marks the template of the in-game loading overlay.</summary>
public sealed class LoadingScreen : Component;
