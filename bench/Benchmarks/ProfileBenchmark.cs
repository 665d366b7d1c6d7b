/*
 * Setup fills the static Profile state and saves it to a temporary data folder, and the two
 * benchmarks then write and reread that one profile.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Kivo.Profiles;

namespace Benchmarks;

/// <summary>Writing and reading the protected profile file of a player well into the game (30 heroes, 30 holes owned).</summary>
[MemoryDiagnoser]
public class ProfileBenchmark
{
    HeadlessHost _host = null!;
    string _dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "pothole-bench-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Log.Output = null;
        _host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _dataDir });
        Profile.data = new Profile.Data();
        Profile.Level = 87;
        Profile.EarnGems(12_345);
        Profile.EarnKeys(2);
        for (int i = 0; i < 30; i++)
        {
            Profile.AddHero(i);
            Profile.AddHole(i);
        }
        // This save gives LoadLocal a file to read even when SaveLocal has not been benchmarked in
        // the same process.
        Profile.SaveLocal();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, so the folder is deleted after its user; a folder that can't be
        // deleted doesn't fail the run.
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void SaveLocal() => Profile.SaveLocal();

    [Benchmark]
    public int LoadLocal()
    {
        Profile.LoadLocal();
        return Profile.Gems;
    }
}
