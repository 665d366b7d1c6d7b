namespace EndToEnd.Tests;

/// <summary>A slow table of whole runs: skipped unless BALANCE_TABLE=1 asks for it.</summary>
public sealed class BalanceFactAttribute : FactAttribute
{
    public BalanceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BALANCE_TABLE") != "1") Skip = "set BALANCE_TABLE=1 to play the balance table";
    }
}
