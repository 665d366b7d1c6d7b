namespace Engine;

/// <summary>What a clip curve drives on its target object.</summary>
public enum ClipProperty
{
    PositionX = 0, PositionY = 1, PositionZ = 2,
    /// <summary>Local Euler angles in degrees.</summary>
    RotationX = 3, RotationY = 4, RotationZ = 5,
    ScaleX = 6, ScaleY = 7, ScaleZ = 8,
    /// <summary>The colour of the object's UI graphic.</summary>
    ColorR = 9, ColorG = 10, ColorB = 11, ColorA = 12,
    /// <summary>The object's canvas group alpha, else its graphic's alpha.</summary>
    Alpha = 13,
    /// <summary>Above 0.5 the object is active.</summary>
    Active = 14,
    /// <summary>A UI rectangle's anchored position.</summary>
    AnchoredPositionX = 15, AnchoredPositionY = 16,
}
