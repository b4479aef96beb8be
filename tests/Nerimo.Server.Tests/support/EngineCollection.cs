namespace Nerimo.Server.Tests;

/// <summary>Tests that set or clear the engine's static current instance run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
