namespace Quillory.App.Tests;

/// <summary>Tests that run the app's world in this process share the settings, log and start-up statics, so they never run at the same time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessCollection
{
    public const string Name = "In-process app";
}
