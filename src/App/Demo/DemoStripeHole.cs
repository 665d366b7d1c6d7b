using Engine;

namespace PotholeRush.Demo;

/// <summary>Copies the floor's hole to the lane stripes, so they are cut by it too.</summary>
public sealed class DemoStripeHole : Behaviour
{
    public Material? floor;
    public Material? stripe;

    protected override void LateUpdate()
    {
        if (floor == null || stripe == null) return;
        stripe.SetVector("_HoleCenter", floor.GetVector("_HoleCenter"));
        stripe.SetFloat("_HoleRadius", floor.GetFloat("_HoleRadius"));
    }
}
