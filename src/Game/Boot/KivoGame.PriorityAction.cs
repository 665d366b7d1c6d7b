namespace Kivo.Boot;

public abstract partial class KivoGame
{
    /// <summary>An action run after the boot's configuration wait, ordered by <see cref="priority"/>.</summary>
    public sealed class PriorityAction
    {
        public int priority;
        public Action? onLoaded;
    }
}
