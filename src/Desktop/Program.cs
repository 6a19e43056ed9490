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
    // The bindings shown are those stored in the data folder the run would use.
    if (options.DataDirectory is not null) KTGF.Framework.FrameworkPaths.DataDirectory = Path.GetFullPath(options.DataDirectory);
    Console.WriteLine(DesktopOptions.HelpWithPaths());
    return 0;
}
return new DesktopApp(options).Run();
