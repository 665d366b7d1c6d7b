using System.Globalization;
using Engine;
using Kivo.Gameplay;

namespace Kivo.Screens;

/// <summary>Shows the run's level number plus <see cref="offset"/> (1 for the next level at the progress bar's end), once.</summary>
public class UiLevelNumber : Behaviour
{
    public Text? label;
    public int offset;

    protected override void Start()
    {
        if (label != null) label.Value = (PlayModel.level.index + offset).ToString(CultureInfo.InvariantCulture);
    }
}
