using Splashmoor.App.Cli;

return AppCommandLine.Build().Parse(args).Invoke();
