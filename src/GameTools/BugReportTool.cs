using Engine;
using Kivo.Profiles;
using Kivo.Services;

namespace PotholeRush.Tools;

/// <summary>
/// <c>--bug-report [--data-dir DIR]</c>: the report a tester gets from the pause popup's link, made from the saved
/// data alone (the last replay, the saved configuration and profile, the log the last session left).
/// </summary>
public static class BugReportTool
{
    public static int Run(ToolArgs args)
    {
        var dataDir = args.Text("--data-dir");
        if (ToolCommand.Report(args.Problems)) return 2;
        using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = dataDir == null ? null : Path.GetFullPath(dataDir) });
        Platform.DesktopDeviceServices.Install();
        // read only: the profile and the saved configuration as the game would load them, nothing saved back
        Profile.LoadLocal();
        var path = BugReport.Create();
        if (path == null) return 1;
        Console.WriteLine(path);
        return 0;
    }
}
