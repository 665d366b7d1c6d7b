/*
 * Parses the command line and runs just one job: help, version, setting a dashboard password,
 * exporting events, deleting a device's data, or serving until shutdown. The jobs are tested in
 * that order and each returns, so when several are asked for the earliest wins and the server does
 * not start. Expected failures become one line on standard error and a non-zero exit code; other
 * exceptions are left to end the process.
 */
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
    if (!Console.IsInputRedirected) Console.Error.Write("Dashboard password for " + options.AccountName + " (at least 8 characters): ");
    // End of input gives null, which is passed on as an empty password.
    var password = Console.ReadLine() ?? "";
    // A blank connection string counts as no database, so the account then goes to the file in the
    // data folder. The same flag picks the place named in the closing message.
    var inDatabase = options.Store == EventStoreKind.Postgres && !string.IsNullOrWhiteSpace(options.PostgresConnectionString);
    try
    {
        // With PostgreSQL every copy signs in the accounts kept there.
        await using var shared = inDatabase ? await Server.Shared.SharedDatabase.OpenAsync(options.PostgresConnectionString, default) : null;
        Server.Dashboard.DashboardPassword.Save(options.DataFolder, password, options.AccountName, options.AccountRole,
            shared != null ? new Server.Shared.PostgresAccountStore(shared.Source, options.DataFolder) : null);
    }
    catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
    {
        Console.Error.WriteLine("Cannot set the dashboard password: " + e.Message);
        return 1;
    }
    Console.WriteLine("The password of " + options.AccountName + " (" + Server.Dashboard.SessionTickets.RoleName(options.AccountRole) +
        ") is kept as a hash in " + (inDatabase ? "the database" : Server.Dashboard.AccountFile.FilePath(options.DataFolder)) + "; its sessions have ended");
    return 0;
}

// Export writes to standard output, so errors go to standard error and stay out of redirected
// data.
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

// Declared outside the try so that the catches cover only the start; an exception while serving is
// not reported as a failed start.
PublisherServer server;
try
{
    server = await PublisherServer.StartAsync(options);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    // Settings refused at start, such as a non-loopback address without permission or https
    // without a certificate, exit with 2; failures of the machine or database below exit with 1.
    return 2;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
{
    // A taken port, a data folder that cannot be made, a database that cannot be reached.
    Console.Error.WriteLine("Cannot start the publisher server: " + e.Message);
    return 1;
}
// Leaving this block disposes the server, which stops the web application first and then closes
// the stores it was using.
await using (server)
{
    await server.WaitForShutdownAsync();
}
return 0;
