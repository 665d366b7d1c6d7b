namespace Kivo;

/// <summary>Slides the player's root along the road at the configured speed, on the ground.</summary>
public class PlayerMovement : RoadSeeker
{
}
