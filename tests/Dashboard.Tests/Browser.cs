using Microsoft.Playwright;

namespace Dashboard.Tests;

/// <summary>
/// The distribution's Chromium driven by Playwright (its own browser download cannot work here): the binary on the
/// PATH, or CHROMIUM_PATH. Each test opens a fresh context, so cookies never leak between tests.
/// </summary>
public sealed class Browser : IAsyncLifetime
{
    IPlaywright? _playwright;

    public IBrowser Chromium { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        _playwright = await Playwright.CreateAsync();
        Chromium = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = FindChromium(),
            Headless = true,
            Args = ["--no-sandbox", "--disable-gpu"],
        });
    }

    static string FindChromium()
    {
        var given = Environment.GetEnvironmentVariable("CHROMIUM_PATH");
        if (!string.IsNullOrEmpty(given)) return given;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            foreach (var name in (string[])["chromium", "chromium-browser"])
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new InvalidOperationException("No chromium on the PATH: install the distribution's chromium package");
    }

    public async Task DisposeAsync()
    {
        if (Chromium != null) await Chromium.DisposeAsync();
        _playwright?.Dispose();
    }
}
