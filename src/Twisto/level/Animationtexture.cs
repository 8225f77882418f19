using System.Numerics;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>Scrolls the main texture of its object's material at a constant rate.</summary>
public sealed class Animationtexture : MonoBehaviour
{
    public Vector2 Animationspeed;
    public Vector2 uvOffset;

    private MeshRenderer? rend;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        // The scroll belongs to this object; other objects sharing the material keep theirs.
        if (rend != null && rend.material != null) rend.material = rend.material.Clone();
    }

    protected override void LateUpdate()
    {
        uvOffset += Animationspeed * Time.deltaTime;
        if (rend != null && rend.enabled && rend.material != null) rend.material.mainTextureOffset = uvOffset;
    }
}
