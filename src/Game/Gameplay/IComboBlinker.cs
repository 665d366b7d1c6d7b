namespace Kivo.Gameplay;

/// <summary>What blinks during a full combo's last highlight seconds: the hero and the hole.</summary>
public interface IComboBlinker
{
    /// <summary>Starts the blink, or stops it with the alpha back at 1.</summary>
    void SetBlinking(bool on);
}
