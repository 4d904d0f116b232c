using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Host;

/// <summary>Hides one root canvas while a modal window holds the world, and gives back exactly the alpha and touch
/// blocking it had.</summary>
public sealed class DivuvoOffersHoldVeil : Behaviour
{
    public CanvasGroup? group;
    public bool ownGroup;
    public float alpha;
    public bool blocks;
    public bool drawn;

    /// <summary>Veils the canvas; false when it was already veiled.</summary>
    public bool Draw()
    {
        if (drawn)
        {
            return false;
        }

        group = GameObject.GetComponent<CanvasGroup>();
        if (group is null)
        {
            group = GameObject.AddComponent<CanvasGroup>();
            ownGroup = true;
            alpha = 1f;
            blocks = true;
        }

        alpha = group.Alpha;
        blocks = group.BlocksRaycasts;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        drawn = true;
        return true;
    }

    public void Lift()
    {
        if (!drawn)
        {
            return;
        }

        drawn = false;
        if (group is not null && !group.IsDestroyed)
        {
            group.Alpha = alpha;
            group.BlocksRaycasts = blocks;
        }
    }
}
