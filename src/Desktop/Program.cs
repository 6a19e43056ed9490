/*
 * Parses the command line and runs the app; a FormatException exits with 2, help with 0.
 */
using KTGF.Desktop;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.HelpWithPaths());
    return 0;
}
return new DesktopApp(options).Run();
