namespace QuilloFarm.Game.Tests.Data;

/// <summary>Tests that set the process's data manager run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InstanceCollection
{
    public const string Name = "DataMgr.instance";
}
