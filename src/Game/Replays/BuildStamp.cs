using Engine;

using Kivo.Config;

namespace Kivo.Replays;

/// <summary>
/// Names this build: the version and the module ids of the contracts, engine, framework and game assemblies (the same
/// source compiles to the same ids) and the physics library's version. A replay made by another build may drift.
/// </summary>
public static class BuildStamp
{
    static string? _current;

    public static string Current => _current ??= Make();

    static string Make()
    {
        using var h = new StateHasher();
        // the contracts hold the serializer, the curves and Mathf the others compute with
        foreach (var type in new[] { typeof(JsonData), typeof(EngineRuntime), typeof(Vardek.GameManager), typeof(KivoConfig) })
        {
            var assembly = type.Assembly;
            h.Add(assembly.GetName().Name ?? "").Add(assembly.ManifestModule.ModuleVersionId.ToString());
        }
        // the libraries the engine was built against, physics among them
        foreach (var name in typeof(EngineRuntime).Assembly.GetReferencedAssemblies())
            h.Add(name.Name ?? "").Add(name.Version?.ToString() ?? "");
        return Application.Version + "+" + h.Finish()[..8];
    }
}
