using System.CommandLine;
using System.CommandLine.Invocation;

namespace Grove;

/// <summary>--help prints the one usage list, subcommands and their options included.</summary>
internal sealed class UsageHelpAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.Write(Usage.HelpText());
        return 0;
    }
}
