using System.Collections;
using Engine;
using Kivo.Profiles;
using Vardek;

namespace Kivo.Screens;

/// <summary>The player's keys as a row of key icons: lit for each key held, dimmed for the rest. Checks once a second.</summary>
public class UiKeysView : Base
{
    public const float Interval = 1f;

    public Image[] keys = [];
    public Color disabledKeyColor = new(0f, 0f, 0f, 0.3f);

    static readonly WaitForSecondsRealtime Wait = new(Interval);

    protected override void Start() => StartRoutine(Watch());

    IEnumerator Watch()
    {
        while (true)
        {
            Refresh();
            yield return Wait;
        }
    }

    /// <summary>Colours the slots for the keys held now.</summary>
    public void Refresh()
    {
        var held = Profile.Keys;
        for (var i = 0; i < keys.Length; i++)
            if (keys[i] != null) keys[i].Color = i < held ? Color.White : disabledKeyColor;
    }
}
