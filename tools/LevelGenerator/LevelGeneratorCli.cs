using System.CommandLine;

namespace Quadrelle.LevelGenerator;

/// <summary>The tool's commands; parse errors end with one line and exit code 2 before any work.</summary>
public static class LevelGeneratorCli
{
    public static int Run(string[] args)
    {
        var root = new RootCommand("Makes and checks Quadrelle level files.")
        {
            GenerateCommand.Create(),
            CheckCommand.Create(),
            FailureRatesCommand.Create(),
            DistinctBoardsCommand.Create(),
            GradesCommand.Create(),
        };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine("error: " + parsed.Errors[0].Message + " (see --help)");
            return ExitCodes.BadArguments;
        }
        try
        {
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            // Whatever slipped past the commands' own checks still ends in one line, not a stack trace.
            Console.Error.WriteLine("error: " + e.Message.Split('\n')[0]);
            return ExitCodes.Failed;
        }
    }
}
