using Engine;

namespace Kivo.Gameplay;

/// <summary>One colour set of the road, its obstacles, the sky and the run screen.</summary>
public class ThemeConfig : ConfigAsset
{
    public Color uiColor = LevelModel.Grey;
    public Color floorColor = Color.White;
    public Color wallColor = Color.White;
    public Color obstaclesColorA = Color.White;
    public Color obstaclesColorB = Color.White;
    public Color skyColor = Color.White;

    public int Id { get; set; }
}
