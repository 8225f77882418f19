using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>Shows the name of the truck on show in the garage.</summary>
public sealed class TruckNameLabel : MonoBehaviour
{
    public TruckSelction? Garage;
    public Text? Label;
    public string[] Names = Array.Empty<string>();

    protected override void Update()
    {
        if (Garage == null || Label == null) return;
        int i = Garage.CurrnetCar;
        if (i >= 0 && i < Names.Length) Label.text = Names[i];
    }
}
