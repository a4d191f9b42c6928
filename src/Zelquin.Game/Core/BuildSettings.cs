namespace Zelquin.Game;

/// <summary>Addresses and identifiers fixed when the game is built; never taken from the player's data.</summary>
public static class BuildSettings
{
    /// <summary>The publisher's profile page, opened to earn the profile-page character and from the link buttons.</summary>
    public const string PublisherPageAddress = "https://zelquin.example/publisher";
}
