using KTGF.Desktop;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return DesktopApp.ExitBadFlags;
}
if (options.Help)
{
    // The bindings shown are those stored in the data folder the run would use.
    if (options.DataDirectory is not null) KTGF.Framework.FrameworkPaths.DataDirectory = Path.GetFullPath(options.DataDirectory);
    Console.WriteLine(DesktopOptions.HelpWithPaths());
    return 0;
}
try
{
    return new DesktopApp(options).Run();
}
catch (Exception e)
{
    // The main thread's own last handler: whatever escaped the run ends with the documented code, not the runtime's abort.
    Console.Error.WriteLine($"The program stopped on an unhandled exception on the main thread: {e}");
    return DesktopApp.ExitCrash;
}
