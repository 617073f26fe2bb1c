namespace MotoRua.Window.Tests;

/// <summary>
/// Tests that count the bytes their own thread allocates run alone, one after another: other tests' garbage
/// collections (forced ones on another thread reproduce it) show up as bytes on the counting thread now and then,
/// which a game with nothing else in its process never has.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "Counts allocations";
}
