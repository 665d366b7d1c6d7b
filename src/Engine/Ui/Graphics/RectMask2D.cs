namespace Engine;

/// <summary>Clips its children to its rectangle (drawn as a scissor rectangle; hit tests outside it miss).</summary>
public class RectMask2D : Behaviour
{
}
