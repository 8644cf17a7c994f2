return Crumbwick.ProgramMain.Run(args, Console.Out, Console.Error);
