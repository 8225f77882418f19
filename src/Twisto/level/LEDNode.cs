/*
 * Runs a wave of light along a chain in which each node waits for its predecessor's nextStart.
 * Update is a three-state machine: IDLE waits, INCR holds the light at full until the on timer is
 * up, and DECR darkens it and returns to IDLE. A first node without a predecessor starts the wave
 * from its off timer. After the state step, the intensity is written into the node's own material.
 */
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>
/// INCR and DECR do not ramp: intensity jumps straight to maxIntensity or minIntensity.
/// </summary>
public enum LightState { INCR, DECR, IDLE }

/// <summary>One light of a chain that lights up node after node.</summary>
public sealed class LEDNode : MonoBehaviour
{
    public LEDNode? prevNode;
    public bool isFirstNode;
    public bool isPointLightEn;
    /// <summary>
    /// False lets the next node start as soon as this one lights; true holds it back until this one
    /// goes dark.
    /// </summary>
    public bool slowProgress;
    public float minIntensity;
    public float maxIntensity = 1f;
    /// <summary>
    /// Timers advance by speed times delta time, so the duration is limit over speed: about 1 / 2 =
    /// 0.5 seconds on and 20 / 20 = 1 second off by default.
    /// </summary>
    public float maxOnTime = 1f;
    public float onTimerSpeed = 2f;
    public float maxOffTime = 20f;
    public float offTimerSpeed = 20f;

    public bool nextStart;
    public float intensity;
    public float onTime;
    public float offTime;
    public LightState lightState = LightState.IDLE;

    private Light? pointLight;
    private MeshRenderer? rend;

    protected override void Start()
    {
        pointLight = GetComponent<Light>();
        rend = GetComponent<MeshRenderer>();
        // Each node glows on its own: the chain's nodes may share one material in the scene.
        if (rend != null && rend.material != null) rend.material = rend.material.Clone();
    }

    protected override void Update()
    {
        switch (lightState)
        {
            case LightState.INCR:
                if (!slowProgress) nextStart = true;
                intensity = maxIntensity;
                if (isPointLightEn && pointLight != null) pointLight.enabled = true;
                if (onTime < maxOnTime) onTime += onTimerSpeed * Time.deltaTime;
                else
                {
                    onTime = 0f;
                    lightState = LightState.DECR;
                }
                break;
            case LightState.DECR:
                intensity = minIntensity;
                if (isPointLightEn && pointLight != null) pointLight.enabled = false;
                // With slowProgress the signal goes up here and comes down in the next IDLE pass,
                // so an idle successor sees it whichever node updates first.
                nextStart = slowProgress;
                lightState = LightState.IDLE;
                break;
            case LightState.IDLE:
                if (slowProgress) nextStart = false;
                // A predecessor takes priority: with prevNode set, isFirstNode and the off timer
                // are ignored.
                if (prevNode != null)
                {
                    if (prevNode.nextStart) lightState = LightState.INCR;
                }
                else if (isFirstNode)
                {
                    if (offTime < maxOffTime) offTime += offTimerSpeed * Time.deltaTime;
                    else
                    {
                        offTime = 0f;
                        lightState = LightState.INCR;
                        nextStart = true;
                    }
                }
                break;
        }

        var mat = rend != null ? rend.material : null;
        if (mat != null)
        {
            // An intensity of 0.5 gives a factor of about 0.735; 0 or less gives black.
            float k = LinearToGamma(intensity);
            var c = mat.color;
            mat.emissionColor = new Color(c.r * k, c.g * k, c.b * k, c.a * k);
        }
    }

    /// <summary>The sRGB encoding of a linear value.</summary>
    internal static float LinearToGamma(float v)
    {
        if (v <= 0f) return 0f;
        if (v <= 0.0031308f) return 12.92f * v;
        if (v < 1f) return 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
        return MathF.Pow(v, 1f / 2.2f);
    }
}
