namespace QuilloFarm.Engine.Tests.Services;

/// <summary>A fact about Unix file permissions, skipped on Windows.</summary>
internal sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "Unix file permissions only";
    }
}
