namespace Engine;

/// <summary>A controller of its own rectangle (a size fitter); runs before the object's other controllers.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
