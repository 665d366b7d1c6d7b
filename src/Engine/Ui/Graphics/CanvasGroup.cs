namespace Engine;

/// <summary>
/// Opacity and pointer behaviour for a whole subtree. Children inherit the product of the alphas and the AND of
/// the flags of every group above them, up to and including the nearest group with <see cref="IgnoreParentGroups"/>.
/// </summary>
public class CanvasGroup : Behaviour
{
    [SerializeField] float alpha = 1f;
    [SerializeField] bool interactable = true;
    [SerializeField] bool blocksRaycasts = true;
    [SerializeField] bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>The combined alpha, interactable and blocks-raycasts of the groups on and above <paramref name="t"/>.</summary>
    public static void GetInherited(Transform? t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (; t != null; t = t.Parent)
        {
            var list = t.SceneObject.Components;
            bool stop = false;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.alpha;
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) return;
        }
    }

    public static bool IsInteractableAt(Transform? t)
    {
        GetInherited(t, out _, out var interactable, out _);
        return interactable;
    }
}
