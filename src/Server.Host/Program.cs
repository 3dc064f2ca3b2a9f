/*
 * Starts the room server and returns its result as exit code.
 */
using Splashmoor.Server.Hosting;

return await RoomServerProgram.RunAsync(args, AppContext.BaseDirectory, Console.Out, Console.Error).ConfigureAwait(false);
