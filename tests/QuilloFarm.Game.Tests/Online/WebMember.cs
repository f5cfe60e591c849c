namespace QuilloFarm.Game.Tests.Online;

/// <summary>The four pieces of the brand site's return address.</summary>
internal sealed record WebMember(string Address, string UserKey, string Password, string Email, string LoginType)
{
    public static WebMember Parse(string address)
    {
        var pieces = address.Replace("%23", "#").Split('?', '#');
        Assert.Equal(5, pieces.Length);
        return new WebMember(address, pieces[1], pieces[2], pieces[3], pieces[4]);
    }
}
