using Twisto.Platform;

namespace Twisto.Level;

/// <summary>
/// A bay's wheel count: "Wheel" colliders inside its trigger volume. At four or more it sets its bay
/// flag every frame; it never clears it (the flag is latched, the consumers clear it).
/// </summary>
public abstract class BayWheelCounter : MonoBehaviour
{
    public int collison_count;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Wheel")) collison_count++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Wheel")) collison_count--;
    }

    protected override void Update()
    {
        if (collison_count < 4) return;
        var gm = GameManager.inst;
        if (gm != null) Latch(gm);
    }

    protected abstract void Latch(GameManager gm);
}

/// <summary>Wheel count of a reverse-parking bay.</summary>
public sealed class CarBackCompleteParking : BayWheelCounter
{
    protected override void Latch(GameManager gm)
    {
        gm.IsCarBAckParking = true;
        Debug.Log("Vehicle parked successfully.");
    }
}

/// <summary>Wheel count of a loading bay.</summary>
public sealed class ParkingInComp : BayWheelCounter
{
    protected override void Latch(GameManager gm) => gm.IsparkingCompletely = true;
}

/// <summary>Wheel count of a trailer bay.</summary>
public sealed class ParkingCompleteTareler : BayWheelCounter
{
    protected override void Latch(GameManager gm)
    {
        gm.isParkingWithTarelar = true;
        Debug.Log("Vehicle parked successfully.");
    }
}
