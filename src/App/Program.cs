/*
 * Hands the arguments and console streams to AppCommandLine, whose result becomes the exit code.
 */
using Splashmoor.App.Cli;

return AppCommandLine.Invoke(args, Console.Out, Console.Error);
