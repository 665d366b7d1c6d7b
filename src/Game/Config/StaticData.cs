using System.Numerics;

namespace Kivo.Config;

/// <summary>Data set with the build only; never downloaded.</summary>
[Serializable]
public sealed class StaticData
{
    /// <summary>A camera pose: position and Euler angles in degrees.</summary>
    [Serializable]
    public sealed class PositionRotation
    {
        public Vector3 position = Vector3.One;
        public Vector3 rotation = Vector3.Zero;
    }

    /// <summary>The camera poses of the cinematics and how fast the camera blends into them.</summary>
    [Serializable]
    public sealed class CinematicCamera
    {
        public float blendSpeed = 3f;
        /// <summary>At the start of a level.</summary>
        public PositionRotation starting = new();
        /// <summary>At the win of a normal level.</summary>
        public PositionRotation finished = new();
        /// <summary>At the win of a gem-rush level.</summary>
        public PositionRotation finishedGemRush = new();
        /// <summary>At a loss.</summary>
        public PositionRotation loosed = new();
    }

    public Vibration vibration = new();
    public AdZones adZones = new();
    public MetrixEvents metrix = new();
    public CinematicCamera cinematicCamera = new();
}
