/*
 * Spreads simulated devices over child processes of this same program, all posting to one
 * publisher server. The parent starts that server if only a data folder was given, relaunches
 * itself once per worker, relays selected output lines and exits with 1 if a child failed. A child
 * is told its number by a hidden option and goes straight to RunWorker. The devices' saves lie in
 * a temporary folder that the parent deletes at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using PlayerSim;
using Server;

// Seeds the dashboard: simulated players play the real game headless, and their real events reach the server.
SimulationOptions options;
try
{
    options = SimulationOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return Engine.OptionValue.UsageExitCode;
}
if (options.ShowHelp)
{
    Console.Write(SimulationOptions.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine(SimulationOptions.VersionText);
    return 0;
}

// Tests for null, so worker 0 counts; it must come before the server start, which belongs to the
// parent alone.
if (options.Worker is { } worker) return RunWorker(options, worker);

PublisherServer? started = null;
var server = options.Server;
if (server == null)
{
    // Port 0 lets the system pick a free port, so the real address is read back from the started
    // server.
    started = await PublisherServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataFolder = options.DataFolder!, MinimumLogLevel = LogLevel.Warning });
    server = started.Address;
    Console.WriteLine("Started a publisher server on " + server + " with its data in " + started.DataFolder);
}
var devices = Directory.CreateTempSubdirectory("pothole-sim-").FullName;
var watch = Stopwatch.StartNew();
try
{
    var workers = new List<Process>();
    for (var w = 0; w < Math.Min(options.Workers, options.Players); w++)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(SimulationOptions).Assembly.Location);
        // Workers goes over uncapped because it is the stride in RunWorker. With 3 players and 8
        // workers, three children start and each plays one device.
        foreach (var a in (string[])["--simulate-players", Text(options.Players), "--days", Text(options.Days), "--server", server.ToString(),
                     "--workers", Text(options.Workers), "--seed", Text(options.Seed), "--worker", Text(w), "--devices", devices])
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) => { if (line.Data?.StartsWith("device ", StringComparison.Ordinal) == true) Console.WriteLine(line.Data); };
        // The game's own log is long; only its errors matter here.
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data != null && line.Data.StartsWith("[Error]", StringComparison.Ordinal))
                Console.Error.WriteLine(line.Data);
        };
        // Both pipes must be drained while the child runs, or it would block once one fills up.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        workers.Add(process);
    }
    var failed = 0;
    foreach (var process in workers)
    {
        await process.WaitForExitAsync();
        if (process.ExitCode != 0) failed++;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{options.Players} players over {options.Days} days played in {watch.Elapsed.TotalSeconds:0} s{(failed > 0 ? $"; {failed} worker(s) failed" : "")}"));
    if (started != null) Console.WriteLine("Start the server on that folder (dotnet run --project src/Server -c Release -- --data " + started.DataFolder + ") and open /dashboard");
    return failed == 0 ? 0 : 1;
}
finally
{
    if (started != null) await started.DisposeAsync();
    try { Directory.Delete(devices, true); } catch (IOException) { }
}

static int RunWorker(SimulationOptions options, int worker)
{
    var today = DateTime.UtcNow.Date;
    // Strides keep the workers' devices disjoint: of 10 players and 4 workers, worker 1 plays 1, 5
    // and 9.
    for (var n = worker; n < options.Players; n += options.Workers)
    {
        var player = SimulatedPlayer.Draw(n, options.Seed, options.Days);
        var random = new Random(HashCode.Combine(options.Seed, n, 7));
        var folder = Path.Combine(options.DevicesFolder!, "device-" + Text(n));
        int sessions = 0, won = 0, lost = 0, stuck = 0, unsent = 0;
        long recorded = 0;
        for (var day = 0; day < options.Days; day++)
        {
            var count = player.SessionsOn(day, random);
            for (var s = 0; s < count; s++)
            {
                // days end yesterday, so today's partial day does not look like a drop
                var morning = today.AddDays(day - options.Days).AddHours(9 + s * 6 + random.NextDouble() * 3);
                // Session 0 starts between 9 and 12 UTC, session 1 between 15 and 18, so a
                // device's sessions stay in time order.
                var (w, l, where, r, u) = DeviceSession.Play(folder, options.Server!, morning.ToLocalTime(), player, 1 + random.Next(player.MaxRunsPerSession),
                    HashCode.Combine(options.Seed, n, day, s));
                sessions++;
                won += w;
                lost += l;
                recorded += r;
                // Overwritten, not summed: the summary shows the last session's figure.
                unsent = u;
                if (where == null) continue;
                // a run that never came back is counted and said, not passed over as if none was played
                stuck++;
                // The parent relays only stderr lines that begin with this prefix.
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[Error] device {n}, day {day}: a session got stuck at {where}"));
            }
        }
        // The parent matches on "device " at the start of the line.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"device {n}: {sessions} sessions, {won} runs won, {lost} lost{(stuck > 0 ? $", {stuck} session(s) stuck" : "")}, {recorded} events recorded, {unsent} unsent"));
    }
    return 0;
}

static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
