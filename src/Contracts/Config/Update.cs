namespace Kivo.Config;

/// <summary>Whether the build in players' hands must be updated.</summary>
[Serializable]
public sealed class Update
{
    public enum Mode { Null = 0, Soft = 1, Force = 2 }

    /// <summary>Force keeps the loading popup open on its update view.</summary>
    public Mode mode = Mode.Null;
}
