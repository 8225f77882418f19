using Twisto.Platform;

namespace Twisto.Level;

/// <summary>Opens a transporter's door when level 2 starts.</summary>
public sealed class animationOnTruck : MonoBehaviour
{
    public GameObject? Lifter;

    protected override void Start()
    {
        if (LevelNumber.Current == 2) LevelOps.Door(Lifter, "DoorAnim", true);
    }
}
