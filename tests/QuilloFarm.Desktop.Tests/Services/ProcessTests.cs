namespace QuilloFarm.Desktop.Tests.Services;

/// <summary>
/// Tests that write a script and then run it share one collection, so they run one at a time: a script being written
/// while another test starts a process can be inherited open by that child, and then cannot be run ("text file busy").
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessTests
{
    public const string Name = "processes";
}
