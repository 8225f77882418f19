using Twisto.Platform;

namespace Twisto.Level;

/// <summary>Marks a quad bike: its engine uses the single-source sound.</summary>
public sealed class Quad : MonoBehaviour
{
    protected override void Start()
    {
        if (GameManager.inst != null) GameManager.inst.IsTruck = true;
    }
}

/// <summary>Marks a quad bike: its engine uses the single-source sound.</summary>
public sealed class QuadBike : MonoBehaviour
{
    protected override void Start()
    {
        if (GameManager.inst != null) GameManager.inst.IsTruck = true;
    }
}
