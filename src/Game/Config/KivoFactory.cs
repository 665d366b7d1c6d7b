using Engine;
using Vardek;

namespace Kivo.Config;

/// <summary>
/// The game's content catalog: where heroes, holes, level and theme configurations, road pieces and the gem, key and
/// player templates lie, found through the resource catalog or by fixed path. The asset itself carries the shared
/// sound effects and the road materials.
/// </summary>
public partial class KivoFactory : StaticConfig<KivoFactory>
{
    public SoundEffects soundEffects = new();
    public RoadMaterials roadMaterials = new();

    /// <summary>The shared sound clips.</summary>
    public static SoundEffects Sounds => Instance.soundEffects;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local pose or not.</summary>
    static T? CloneUnder<T>(T template, Transform? parent, bool copyLocalValues) where T : Component
        => template.Clone<T>(parent, worldPositionStays: false, copyTransform: copyLocalValues);

    // Position modulo count that stays in range for negative positions too.
    static int Wrap(int index, int count) => ((index % count) + count) % count;
}
