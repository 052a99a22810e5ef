using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Animation;

/// <summary>Receives animator events and writes them down with the frame they came in.</summary>
internal sealed class EventSink : Behaviour
{
    public List<string> heard = [];

    private long Frame => Runtime?.Time.FrameCount ?? -1;

    public void Footstep() => heard.Add($"Footstep@{Frame}");

    public void Land(float force) => heard.Add($"Land({force})@{Frame}");

    public void Count(int amount) => heard.Add($"Count({amount})@{Frame}");

    public void Say(string words) => heard.Add($"Say({words})@{Frame}");

    // Overloads: the one without an argument is the one called.
    public void Wave() => heard.Add($"Wave@{Frame}");

    public void Wave(float height) => heard.Add($"Wave({height})@{Frame}");
}
