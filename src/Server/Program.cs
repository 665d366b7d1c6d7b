using Server;

ServerOptions options;
try
{
    options = ServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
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
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    // A taken port or a data folder that cannot be made.
    Console.Error.WriteLine("Cannot start the publisher server: " + e.Message);
    return 1;
}
await using (server)
{
    await server.WaitForShutdownAsync();
}
return 0;
