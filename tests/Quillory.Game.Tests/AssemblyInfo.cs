// Game state lives in the world each test host makes, so the game tests run in parallel. The development
// log file is the process's own: the tests that open one run apart from the others, in this collection.
[CollectionDefinition(ProcessLogFile.Name, DisableParallelization = true)]
public sealed class ProcessLogFile
{
    public const string Name = "Process log file";
}
