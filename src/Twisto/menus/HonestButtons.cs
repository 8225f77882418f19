using System.Globalization;
using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>The garage's buy button says how many coins are missing when there are too few.</summary>
public sealed class BuyLabel : MonoBehaviour
{
    public TruckSelction? Garage;
    public Text? Label;
    private int shownMissing = -1;

    protected override void Update()
    {
        if (Garage == null || Label == null) return;
        int i = Garage.CurrnetCar;
        if (i < 0 || i >= Garage.Truks.Length) return;
        int missing = Math.Max(0, Garage.Truks[i].price - PlayerPrefs.GetInt("TotalScore"));
        if (missing == shownMissing) return;
        shownMissing = missing;
        Label.text = missing == 0 ? "BUY" : "NEED " + missing.ToString("N0", CultureInfo.InvariantCulture) + " MORE";
        Label.fontSize = missing == 0 ? 36f : 26f;
    }
}

/// <summary>A locked level tile says how to unlock it: under its lock, and on screen when pressed.</summary>
public sealed class LockedLevelHint : MonoBehaviour
{
    public int Level;
    public GameObject? Hint;

    public string Text => Level == 0 ? "" : $"Level {Level + 1} is locked: finish level {Level} to unlock it.";

    protected override void Update()
    {
        var b = GetComponent<Button>();
        if (b == null) return;
        bool locked = !b.interactable;
        if (Hint != null && Hint.activeSelf != locked) Hint.SetActive(locked);
        if (locked && b.IsHovered && Input.GetMouseButtonDown(MouseButton.Left)) ScreenNotice.Show(Text);
    }
}

/// <summary>
/// Widens the garage camera's view in a narrow window (square or portrait) so the whole truck on the
/// turntable stays in view: the view keeps at least the width it has at 16:9.
/// </summary>
public sealed class ShowroomView : MonoBehaviour
{
    /// <summary>The vertical field of view at 16:9, degrees.</summary>
    public float WideFieldOfView = 45f;

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || Screen.height <= 0) return;
        float aspect = (float)Screen.width / Screen.height;
        const float wide = 16f / 9f;
        float fov = WideFieldOfView;
        if (aspect < wide)
        {
            float tan = MathF.Tan(WideFieldOfView * 0.5f * MathUtil.Deg2Rad) * wide / aspect;
            fov = 2f * MathF.Atan(tan) * MathUtil.Rad2Deg;
        }
        cam.fieldOfView = MathF.Min(fov, 110f);
    }
}
