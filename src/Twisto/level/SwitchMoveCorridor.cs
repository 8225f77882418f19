using System.Numerics;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>First switch of a pair: moves the corridor to its far place and takes the walking character along.</summary>
public sealed class SwitchMoveCorridor1 : MonoBehaviour
{
    public GameObject? corridor;
    public GameObject? player;
    public GameObject? switch2;
    public bool isTriggered;

    private Transform? corridorT;
    private Transform? playerT;
    private CharacterController? controller;
    private SwitchMoveCorridor2? partner;

    protected override void Awake()
    {
        corridorT = corridor != null ? corridor.transform : null;
        playerT = player != null ? player.transform : null;
        controller = player != null ? player.GetComponent<CharacterController>() : null;
        partner = switch2 != null ? switch2.GetComponent<SwitchMoveCorridor2>() : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != "player" || isTriggered) return;
        isTriggered = true;
        LevelOps.Show(switch2, true);
        if (partner != null) partner.isTriggered = false;
        if (corridorT != null)
        {
            corridorT.localPosition = new Vector3(12.4f, 111.6f, -77.9f);
            corridorT.eulerAngles = Vector3.Zero;
            playerT?.SetParent(corridorT, worldPositionStays: true);
        }
        gameObject.SetActive(false);
    }

    /// <summary>The player's mover, taken when the switch is created; this switch carries the player without stopping it.</summary>
    internal CharacterController? Controller => controller;
}

/// <summary>Second switch of a pair: moves the corridor back and lets the character go.</summary>
public sealed class SwitchMoveCorridor2 : MonoBehaviour
{
    public GameObject? corridor;
    public GameObject? player;
    public GameObject? switch1;
    public bool isTriggered;

    private Transform? corridorT;
    private Transform? playerT;
    private CharacterController? controller;
    private SwitchMoveCorridor1? partner;

    protected override void Awake()
    {
        corridorT = corridor != null ? corridor.transform : null;
        playerT = player != null ? player.transform : null;
        controller = player != null ? player.GetComponent<CharacterController>() : null;
        partner = switch1 != null ? switch1.GetComponent<SwitchMoveCorridor1>() : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != "player" || isTriggered) return;
        isTriggered = true;
        LevelOps.Show(switch1, true);
        if (partner != null) partner.isTriggered = false;
        // The controller is off while the corridor moves, so it does not fight the carried character.
        if (controller != null) controller.enabled = false;
        if (corridorT != null)
        {
            corridorT.localPosition = new Vector3(78.086f, 204.56f, -50.707f);
            corridorT.eulerAngles = new Vector3(0f, -90f, 0f);
        }
        if (controller != null) controller.enabled = true;
        playerT?.SetParent(null, worldPositionStays: true);
        gameObject.SetActive(false);
    }
}
