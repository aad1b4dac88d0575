using System.CommandLine;
using Quadrelle.LevelGenerator;

var root = new RootCommand("Makes and checks Quadrelle level files.")
{
    GenerateCommand.Create(),
    CheckCommand.Create(),
    FailureRatesCommand.Create(),
};

var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    Console.Error.WriteLine("error: " + parsed.Errors[0].Message + " (see --help)");
    return ExitCodes.BadArguments;
}
return parsed.Invoke();
