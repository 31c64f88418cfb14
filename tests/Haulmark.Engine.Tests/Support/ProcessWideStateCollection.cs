namespace Haulmark.Engine.Tests;

/// <summary>
/// Tests that change process-wide state (the quit request, the development flags) run alone, after the
/// parallel tests, so hosts in other tests never see a quit request that is not theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Process-wide state";
}
