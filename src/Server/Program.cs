using Server;

ServerOptions options;
try
{
    options = ServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return Engine.OptionValue.UsageExitCode;
}
if (options.ShowHelp)
{
    Console.Write(ServerOptions.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine(ServerOptions.VersionText);
    return 0;
}

if (options.SetDashboardPassword)
{
    // From standard input, never the command line: arguments show in the process list and the shell's history.
    if (!Console.IsInputRedirected) Console.Error.Write("Dashboard password (at least 8 characters): ");
    var password = Console.ReadLine() ?? "";
    try
    {
        Server.Dashboard.DashboardPassword.Save(options.DataFolder, password);
    }
    catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("Cannot set the dashboard password: " + e.Message);
        return 1;
    }
    Console.WriteLine("The dashboard password hash is kept in " + Server.Dashboard.DashboardPassword.FilePath(options.DataFolder));
    return 0;
}

if (options.ExportDay != null)
{
    try
    {
        await EventExport.RunAsync(options, Console.Out);
        return 0;
    }
    catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
    {
        Console.Error.WriteLine("Cannot export the events: " + e.Message);
        return 1;
    }
}

if (options.DeleteDevice != null)
{
    try
    {
        await DeviceDataDeletion.RunAsync(options, Console.Out);
        return 0;
    }
    catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
    {
        Console.Error.WriteLine("Cannot delete the device's data: " + e.Message);
        return 1;
    }
}

PublisherServer server;
try
{
    server = await PublisherServer.StartAsync(options);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
{
    // A taken port, a data folder that cannot be made, a database that cannot be reached.
    Console.Error.WriteLine("Cannot start the publisher server: " + e.Message);
    return 1;
}
await using (server)
{
    await server.WaitForShutdownAsync();
}
return 0;
