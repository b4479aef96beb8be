/*
 * Parses the arguments and runs the host; usage exits with 0, other parse failures with 2.
 */
using Nerimo.Desktop;

if (!CommandLine.TryParse(args, out var options, out var message))
{
    Console.Error.WriteLine(message);
    return message == CommandLine.Usage ? 0 : 2;
}
return new DesktopHost(options).Run();
