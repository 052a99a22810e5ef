using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Save;

/// <summary>Settings of the install-attribution service. The key is a secret: it is never logged.</summary>
public sealed class AttributionAnalyticsData : Asset
{
    public string attributionDevKey = "";
    public string appleAppID = "";
    public string androidPackageName = "";
}
