using Quorvel.Tools.Commands;

// Ctrl+C and SIGTERM end a running command (the server) cleanly instead of killing the process mid-write.
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM,
    context =>
    {
        context.Cancel = true;
        stop.Cancel();
    });

return await ToolCommands.RunAsync(args, Console.Out, Console.Error, stop.Token);
