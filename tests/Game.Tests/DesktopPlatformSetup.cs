using System.Runtime.CompilerServices;
using Kivo.Services;
using Platform;

namespace Game.Tests;

/// <summary>The tests' host hands the game the desktop platform, as the app does; a test replaces any client with a double.</summary>
internal static class DesktopPlatformSetup
{
    [ModuleInitializer]
    internal static void Install() => PlatformServices.Use(new DesktopPlatform());
}
