using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Analytics;

/// <summary>The social-network service's own settings, kept as content. The client token is a secret: never logged.</summary>
public sealed class SocialServiceSettings : Asset
{
    public const string ResourcePath = "Data/SocialServiceSettings";

    public string applicationId = "";
    public string clientToken = "";
    public bool autoLogAppEvents = true;
    public bool advertiserIdCollection;
}
