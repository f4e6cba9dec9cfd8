using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"Dashline: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

var host = new EngineHost(options, new DashlineGame(), new HeadlessBackend(), NullLog.Instance, new MemoryPreferenceStore());
return host.Run(Console.Out);
