using Engine;

namespace Kivo.Boot;

/// <summary>
/// One game's boot bookkeeping: its managers, the actions run once the configuration had its chance, whether the
/// start-up hooks ran, the music read ahead, and which start-up figures were logged.
/// </summary>
public sealed class BootState
{
    internal readonly List<KivoGame.PriorityAction> actions = new();
    internal KivoGame? kivoGame;
    internal Game? game;
    internal bool hooksRun;
    internal AudioClip[]? preparedMusic;
    internal int firstFrameLogged, mainMenuLogged;
}
