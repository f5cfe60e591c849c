namespace QuilloFarm.Server.Storage;

/// <summary>
/// The schema as numbered steps, the same on both stores: step n brings a database from version n to n + 1. Steps
/// once released are never edited; a change to the schema is a new step at the end. Every step missing from a
/// database runs at open, in order, in the open's one transaction; a database of a newer version than this server
/// knows is refused, untouched.
/// </summary>
public static class SchemaSteps
{
    /// <summary>Runs the steps after <paramref name="at"/> and records each version reached.</summary>
    /// <param name="what">the database, as the refusal names it</param>
    /// <exception cref="StoreOpenException">the database is newer than <paramref name="steps"/></exception>
    public static void Apply(string what, int at, IReadOnlyList<string> steps, Action<string> run, Action<int> reached)
    {
        CheckNotNewer(what, at, steps.Count);
        for (var n = at; n < steps.Count; n++)
        {
            run(steps[n]);
            reached(n + 1);
        }
    }

    /// <exception cref="StoreOpenException">the database's version is above <paramref name="known"/></exception>
    public static void CheckNotNewer(string what, int at, int known)
    {
        if (at > known)
            throw new StoreOpenException($"{what} has schema version {at}, newer than this server's {known}: run the newer server or restore a backup");
    }
}
