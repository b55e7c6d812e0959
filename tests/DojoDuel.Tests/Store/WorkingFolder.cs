namespace DojoDuel.Tests.Store;

/// <summary>
/// Tests that change the process's working folder run alone, while nothing else runs: every other test, and every
/// child process started without a folder of its own, sees the same one.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorkingFolder
{
    public const string Name = "the working folder";
}
