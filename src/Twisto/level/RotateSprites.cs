/*
 * Turns its object about the z axis at a rate scaled by frame time until a collider tagged Player
 * enters its trigger. That contact starts the effects, shows the next object and hides the image
 * at once, then schedules the removal of the marker together with its particle object.
 */
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>A spinning marker: bursts when the player's vehicle passes through it, reveals the next one, and goes.</summary>
public sealed class RotateSprites : MonoBehaviour
{
    public GameObject? Particles;
    public GameObject? EnableNext;

    private readonly Action destroyStep;

    public RotateSprites() => destroyStep = Destroy;

    protected override void Update()
    {
        transform.Rotate(Vector3.UnitZ, 50f * Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        if (Particles != null)
        {
            var ps = Particles.GetComponent<ParticleSystem>();
            if (ps != null) ps.Play();
            var au = Particles.GetComponent<AudioSource>();
            if (au != null) au.Play();
            Particles.SetActive(true);
        }
        LevelOps.Show(EnableNext, true);
        var img = GetComponent<Image>();
        if (img != null) img.enabled = false;
        // The half second lets the particles and sound be noticed, since the delayed step removes
        // their object too.
        Invoke(destroyStep, 0.5f);
    }

    public void Destroy()
    {
        Destroy(Particles);
        Destroy(gameObject);
    }
}
