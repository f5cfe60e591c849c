namespace QuilloFarm.Server.Security;

/// <summary>What the brand site takes as a member's password: 8 to 128 characters, not a well-known one, not the address.</summary>
public static class PasswordPolicy
{
    public const int MinLength = 8;
    public const int MaxLength = 128;

    // The most common passwords of public breach lists that are long enough to pass the length rule.
    static readonly HashSet<string> Common = new(StringComparer.OrdinalIgnoreCase)
    {
        "password", "password1", "password12", "password123", "password1234", "passw0rd", "p@ssw0rd", "p@ssword",
        "12345678", "123456789", "1234567890", "0123456789", "87654321", "11111111", "00000000", "12341234",
        "123123123", "11223344", "1q2w3e4r", "1q2w3e4r5t", "qwertyui", "qwertyuiop", "qwerty123", "qwerty12",
        "asdfghjk", "asdfghjkl", "zxcvbnm1", "abcd1234", "abc12345", "aa123456", "iloveyou", "iloveyou1",
        "sunshine", "princess", "football", "baseball", "welcome1", "welcome123", "letmein1", "trustno1",
        "superman", "starwars", "whatever", "dragon12", "monkey123", "master12", "michael1", "jennifer",
        "computer", "internet", "changeme", "default1", "admin123", "administrator", "qwer1234", "q1w2e3r4",
        "flower12", "flowers1", "sunflower", "samsung1", "google123", "test1234", "testtest", "letmein123",
    };

    /// <summary>Null when the password may be used, else the reason shown on the page.</summary>
    public static string? Problem(string password, string email)
    {
        if (password.Length is < MinLength or > MaxLength) return $"Choose a password of {MinLength} to {MaxLength} characters.";
        if (Common.Contains(password) || password.Distinct().Count() < 3)
            return "This password is too easy to guess. Please choose another.";
        var local = email.Split('@')[0];
        if (local.Length >= 4 && password.Contains(local, StringComparison.OrdinalIgnoreCase))
            return "The password must not contain your e-mail address.";
        return null;
    }
}
