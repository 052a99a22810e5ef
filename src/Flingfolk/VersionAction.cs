using System.CommandLine;
using System.CommandLine.Invocation;

namespace Flingfolk;

/// <summary>What <c>--version</c> does: one line with the version and the commit, exit 0.</summary>
public sealed class VersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        parseResult.InvocationConfiguration.Output.WriteLine(BuildVersion.Line);
        return CommandLine.ExitOk;
    }
}
