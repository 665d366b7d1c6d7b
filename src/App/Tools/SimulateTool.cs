/*
 * Gives ToolCommand two entry points that return exit code 0.
 */
namespace PotholeRush.Tools;

public static class SimulateTool
{
    public const string WorkerOption = "--simulate-worker";
    public static int Run(ToolArgs args) => 0;
    public static int RunWorker(ToolArgs args) => 0;
}
