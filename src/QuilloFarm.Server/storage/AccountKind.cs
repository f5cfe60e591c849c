namespace QuilloFarm.Server.Storage;

public enum AccountKind
{
    Guest = 1,
    /// <summary>An account of the brand site's member; only these take part in the rankings.</summary>
    Web = 2,
}
