// Passes the arguments on; the number returned becomes the exit code.
return Quadrelle.LevelGenerator.LevelGeneratorCli.Run(args);
