namespace QuilloFarm.Desktop.Tests.Services;

/// <summary>Runs only where <see cref="UserServiceManager"/> can start; skipped elsewhere, saying why.</summary>
public sealed class UserServiceManagerFactAttribute : FactAttribute
{
    public UserServiceManagerFactAttribute()
    {
        if (UserServiceManager.Unavailable() is { } why) Skip = why;
    }
}
