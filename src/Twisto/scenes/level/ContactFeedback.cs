using System.Globalization;
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// What a knock feels like: sparks (hard) or dust (soft) where it happened, a shake of the chase view on
/// a hard one, and a count of the level's scrapes shown on the result panels. The count is information
/// only; it pays and costs nothing.
/// </summary>
public sealed class ContactFeedback : MonoBehaviour
{
    /// <summary>Faster than this a knock throws sparks and shakes the view, m/s.</summary>
    public const float HardKnock = 2.5f;
    /// <summary>Knocks closer together than this are one scrape, seconds.</summary>
    public const float OneScrape = 0.4f;

    public ChaseCamera? Chase;
    public Text? CompleteText, FailedText;
    public readonly List<ParticleSystem> Pool = new();

    public int Scrapes { get; private set; }

    private static readonly string[] Lines = BuildLines();
    private static readonly Color[] Sparks = { Color.Hex(0xFFD54F), Color.Hex(0xFFA000), Color.Hex(0xFFF8E1) };
    private static readonly Color[] Dust = { Color.Hex(0x9E9A8E), Color.Hex(0xBDB6A6), Color.Hex(0x7D776A) };
    private readonly Action<VehicleContact> onContact;
    private float lastKnockAt = float.NegativeInfinity;
    private int next;
    private int shown = -1;

    public ContactFeedback() => onContact = OnContact;

    private static string[] BuildLines()
    {
        var a = new string[100];
        for (int i = 0; i < a.Length; i++) a[i] = "SCRAPES: " + i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    protected override void OnEnable() => VehicleHooks.Contacted += onContact;
    protected override void OnDisable() => VehicleHooks.Contacted -= onContact;

    private void OnContact(VehicleContact c)
    {
        var gm = GameManager.inst;
        if (gm != null && gm.IsGameComplete) return;
        float now = Time.time;
        if (now - lastKnockAt >= OneScrape) Scrapes++;
        lastKnockAt = now;
        bool hard = c.Speed >= HardKnock;
        if (Pool.Count > 0)
        {
            var fx = Pool[next];
            next = (next + 1) % Pool.Count;
            fx.transform.position = c.Point;
            fx.palette = hard ? Sparks : Dust;
            fx.speed = hard ? 4.5f : 1.6f;
            fx.gravity = hard ? 9f : 0.6f;
            fx.lifetime = hard ? 0.45f : 0.9f;
            fx.Play();
        }
        if (hard && Chase != null) Chase.Shake(MathF.Min(0.45f, 0.05f * c.Speed));
    }

    protected override void LateUpdate()
    {
        int n = Math.Min(Scrapes, Lines.Length - 1);
        if (n == shown) return;
        shown = n;
        if (CompleteText != null) CompleteText.text = Lines[n];
        if (FailedText != null) FailedText.text = Lines[n];
    }

    /// <summary>The feedback object with its pool of small bursts, each made once and played again and again.</summary>
    public static ContactFeedback Build(ChaseCamera? chase, Text? complete, Text? failed)
    {
        var go = new GameObject("ContactFeedback");
        var fb = go.AddComponent<ContactFeedback>();
        fb.Chase = chase;
        fb.CompleteText = complete;
        fb.FailedText = failed;
        for (int i = 0; i < 4; i++)
        {
            var burst = new GameObject($"Knock{i}", go.transform);
            var ps = burst.AddComponent<ParticleSystem>();
            ps.burstCount = 16;
            ps.size = 0.14f;
            fb.Pool.Add(ps);
        }
        return fb;
    }
}
