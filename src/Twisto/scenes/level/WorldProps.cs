using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes.Level;

/// <summary>
/// The dressing of the world, one helper per kind of prop. Every helper adds its shapes to a kit in
/// the frame of the place it stands in, so a whole place draws as one merged static mesh per
/// material. Props are drawn only: what must stop a vehicle carries a collider of its own elsewhere.
/// </summary>
public static class WorldProps
{
    public static Material Kerb => Pieces.Mat("kerb", 0xC9CCCF);
    public static Material ConeOrange => Pieces.Mat("cone", 0xFF6D00);
    public static Material White => Pieces.Mat("prop-white", 0xF2F2F2);
    public static Material Barrier => Pieces.Mat("barrier-concrete", 0xB9B8B0);
    public static Material Bollard => Pieces.Mat("bollard", 0xFFC400);
    public static Material Pole => Pieces.Mat("pole", 0x50575F);
    public static Material Lamp => Pieces.Mat("lamp", 0xFFF3C4, 1.5f, unlit: true);
    public static Material Fence => Pieces.Mat("fence", 0x9AA3A9);
    public static Material Bark => Pieces.Mat("bark", 0x5D4037);
    public static Material Leaves => Pieces.Mat("leaves", 0x3F7A2E);
    public static Material LeavesLight => Pieces.Mat("leaves-light", 0x5E8F34);
    public static Material Conifer => Pieces.Mat("conifer", 0x2D5A36);
    public static Material SignBlue => Pieces.Mat("sign-blue", 0x1565C0);
    public static Material Window => Pieces.Mat("window", 0x2C4257);
    /// <summary>The windows meant to be lit at night, as the world being built shows them (lit at night, dark by day).</summary>
    public static Material WindowLit => LevelWorld.BuildingNight ? WindowLitNight : WindowLitDay;
    private static Material WindowLitDay => Pieces.Mat("window-lit", 0x3A5168);
    private static Material WindowLitNight => Pieces.Mat("window-lit-night", 0xFFD27A, 0.9f);
    public static Material Roof => Pieces.Mat("roof", 0x5F6468);
    public static Material CraneYellow => Pieces.Mat("crane", 0xFBC02D);
    public static Material CraneRed => Pieces.Mat("crane-red", 0xC62828);
    public static Material Cable => Pieces.Mat("cable", 0x2B2F36);

    /// <summary>Kerb stones along a line on the ground from a to b (place frame), 0.15 m high.</summary>
    public static void KerbLine(Kit k, Vector3 a, Vector3 b, float width = 0.3f)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 0.5f) return;
        var save = k.Transform;
        k.Transform = Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Z)) * Matrix4x4.CreateTranslation((a + b) / 2) * save;
        k[Kerb].Box(new(0, 0.075f, 0), new(width, 0.15f, len), 0.03f);
        k.Transform = save;
    }

    /// <summary>A traffic cone with its base and a white band.</summary>
    public static void Cone(Kit k, Vector3 at)
    {
        k[ConeOrange].Box(at + new Vector3(0, 0.015f, 0), new(0.38f, 0.03f, 0.38f));
        k[ConeOrange].Lathe(at, Vector3.UnitY, new[] { new Vector2(0.03f, 0.15f), new Vector2(0.72f, 0.025f), new Vector2(0.72f, 0f) }, 8, 20f);
        k[White].Lathe(at, Vector3.UnitY, new[] { new Vector2(0.33f, 0.102f), new Vector2(0.46f, 0.077f) }, 8, 20f);
    }

    /// <summary>A concrete safety barrier, 3 m long, across its local x.</summary>
    public static void JerseyBarrier(Kit k, Vector3 at, float yaw)
    {
        var save = k.Transform;
        k.Transform = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(at) * save;
        Vector2[] o = { new(-0.3f, 0), new(0.3f, 0), new(0.3f, 0.08f), new(0.12f, 0.3f), new(0.08f, 0.8f), new(-0.08f, 0.8f), new(-0.12f, 0.3f), new(-0.3f, 0.08f) };
        k[Barrier].Prism(o, -1.45f, 1.45f, 0.03f);
        k.Transform = save;
    }

    public static void BollardPost(Kit k, Vector3 at)
    {
        k[Bollard].Cylinder(at, at + new Vector3(0, 0.9f, 0), 0.11f, 8);
        k[Cable].Cylinder(at + new Vector3(0, 0.9f, 0), at + new Vector3(0, 0.96f, 0), 0.09f, 8);
    }

    /// <summary>A street lamp: plinth, pole, arm and a glowing head facing <paramref name="yaw"/>.</summary>
    public static void LampPost(Kit k, Vector3 at, float yaw, float height = 8f)
    {
        var save = k.Transform;
        k.Transform = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(at) * save;
        k[Barrier].Box(new(0, 0.2f, 0), new(0.5f, 0.4f, 0.5f));
        k[Pole].Cylinder(new(0, 0.4f, 0), new(0, height, 0), 0.12f, 8, endRadius: 0.08f);
        k[Pole].Cylinder(new(0, height - 0.1f, 0), new(0, height + 0.15f, 1.6f), 0.06f, 6);
        k[Pole].Box(new(0, height + 0.15f, 1.8f), new(0.45f, 0.16f, 0.9f), 0.04f);
        k[Lamp].Box(new(0, height + 0.06f, 1.8f), new(0.36f, 0.04f, 0.75f));
        k.Transform = save;
    }

    /// <summary>A galvanised fence from a to b: posts every 3 m and three rails.</summary>
    public static void FenceLine(Kit k, Vector3 a, Vector3 b, float height = 2f)
    {
        var d = b - a;
        float len = d.Length();
        int posts = Math.Max(1, (int)MathF.Round(len / 3f));
        for (int i = 0; i <= posts; i++)
        {
            var p = a + d * (i / (float)posts);
            k[Fence].Box(p + new Vector3(0, height / 2, 0), new(0.08f, height, 0.08f));
        }
        var save = k.Transform;
        k.Transform = Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Z)) * Matrix4x4.CreateTranslation((a + b) / 2) * save;
        foreach (float y in new[] { 0.15f, height * 0.55f, height - 0.05f }) k[Fence].Box(new(0, y, 0), new(0.04f, 0.05f, len));
        k.Transform = save;
    }

    /// <summary>A broad-leaved tree: trunk and a crown of overlapping masses.</summary>
    public static void Tree(Kit k, Vector3 at, float size, bool light)
    {
        k[Bark].Cylinder(at, at + new Vector3(0, 2.6f * size, 0), 0.18f * size, 6, endRadius: 0.12f * size);
        var leaves = light ? LeavesLight : Leaves;
        k[leaves].Ellipsoid(at + new Vector3(0, 3.6f * size, 0), new Vector3(1.9f, 1.6f, 1.9f) * size, 8);
        k[leaves].Ellipsoid(at + new Vector3(0.8f * size, 4.4f * size, 0.3f * size), new Vector3(1.2f, 1.1f, 1.2f) * size, 6);
    }

    /// <summary>A conifer: trunk and three stacked cones.</summary>
    public static void Fir(Kit k, Vector3 at, float size)
    {
        k[Bark].Cylinder(at, at + new Vector3(0, 1.2f * size, 0), 0.16f * size, 6);
        for (int i = 0; i < 3; i++)
        {
            float y0 = (1.0f + i * 1.5f) * size, r = (1.9f - i * 0.45f) * size;
            k[Conifer].Lathe(at + new Vector3(0, y0, 0), Vector3.UnitY, new[] { new Vector2(0, 0), new Vector2(0, r), new Vector2(2.6f * size, 0) }, 7, 10f);
        }
    }

    /// <summary>A parking sign on two posts: a blue board with a white P.</summary>
    public static void ParkingSign(Kit k, Vector3 at, float yaw)
    {
        var save = k.Transform;
        k.Transform = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(at) * save;
        foreach (float x in new[] { -0.55f, 0.55f }) k[Pole].Cylinder(new(x, 0, 0), new(x, 2.6f, 0), 0.05f, 6);
        k[SignBlue].Box(new(0, 2.3f, 0.06f), new(1.5f, 1.3f, 0.06f), 0.02f);
        k[White].Box(new(0, 2.3f, 0.1f), new(1.38f, 1.18f, 0.02f));
        k[SignBlue].Box(new(0, 2.3f, 0.112f), new(1.26f, 1.06f, 0.02f));
        // The P: stem and bowl.
        k[White].Box(new(-0.2f, 2.3f, 0.125f), new(0.16f, 0.8f, 0.02f));
        k[White].Box(new(0.02f, 2.62f, 0.125f), new(0.44f, 0.14f, 0.02f));
        k[White].Box(new(0.02f, 2.34f, 0.125f), new(0.44f, 0.14f, 0.02f));
        k[White].Box(new(0.2f, 2.48f, 0.125f), new(0.14f, 0.42f, 0.02f));
        k.Transform = save;
    }

    /// <summary>
    /// Windows on the four faces of a box building (centre at its base), floor by floor, with a
    /// parapet and plant on the roof; every fifth window is lit.
    /// </summary>
    public static void BuildingDetail(Kit k, Vector3 baseCentre, Vector3 size, Material wall, int seed, float floorHeight = 3.5f, float spacing = 3.2f, float firstFloor = 1.0f)
    {
        int floors = Math.Max(1, (int)((size.Y - firstFloor - 0.6f) / floorHeight));
        var h = size / 2;
        int n = seed;
        for (int face = 0; face < 4; face++)
        {
            bool alongX = face < 2;
            float s = face % 2 == 0 ? 1f : -1f;
            float faceLen = alongX ? size.X : size.Z;
            int cols = Math.Max(1, (int)((faceLen - 1.5f) / spacing));
            float step = (faceLen - 1.5f) / cols;
            for (int f = 0; f < floors; f++)
                for (int c = 0; c < cols; c++)
                {
                    float u = -faceLen / 2 + 0.75f + (c + 0.5f) * step;
                    float y0 = baseCentre.Y + firstFloor + f * floorHeight + 0.7f, y1 = y0 + floorHeight * 0.5f;
                    float w = step * 0.32f;
                    n = n * 1103515245 + 12345;
                    var mat = ((n >> 16) & 7) == 0 ? WindowLit : Window;
                    Vector3 P(float uu, float y) => alongX
                        ? baseCentre + new Vector3(uu, y - baseCentre.Y, s * (h.Z + 0.02f))
                        : baseCentre + new Vector3(s * (h.X + 0.02f), y - baseCentre.Y, uu);
                    var facing = alongX ? new Vector3(0, 0, s) : new Vector3(s, 0, 0);
                    k[mat].Panel(P(u - w, y0), P(u + w, y0), P(u + w, y1), P(u - w, y1), facing);
                    k[wall].Panel(P(u - w - 0.1f, y0 - 0.12f), P(u + w + 0.1f, y0 - 0.12f), P(u + w + 0.1f, y0 - 0.01f), P(u - w - 0.1f, y0 - 0.01f), facing + new Vector3(0, 0.3f, 0));
                }
        }
        float top = baseCentre.Y + size.Y;
        foreach (float s in new[] { -1f, 1f })
        {
            k[Roof].Box(baseCentre + new Vector3(0, size.Y + 0.3f, s * (h.Z - 0.15f)), new(size.X, 0.6f, 0.3f));
            k[Roof].Box(baseCentre + new Vector3(s * (h.X - 0.15f), size.Y + 0.3f, 0), new(0.3f, 0.6f, size.Z - 0.6f));
        }
        k[Roof].Box(new(baseCentre.X + h.X * 0.3f, top + 0.6f, baseCentre.Z - h.Z * 0.2f), new(MathF.Min(3f, size.X * 0.3f), 1.2f, MathF.Min(2.4f, size.Z * 0.3f)));
    }

    /// <summary>Corrugation and door frames on a shipping container standing at its centre.</summary>
    public static void ContainerDetail(Kit k, Vector3 centre, Vector3 size, Material paint)
    {
        var h = size / 2;
        int ribs = 7;
        for (int i = 0; i < ribs; i++)
        {
            float z = -h.Z + 0.5f + i * (size.Z - 1f) / (ribs - 1);
            foreach (float s in new[] { -1f, 1f })
                k[paint].Box(centre + new Vector3(s * (h.X + 0.02f), 0, z), new(0.05f, size.Y - 0.3f, 0.22f));
        }
        foreach (float s in new[] { -1f, 1f })
        {
            k[Cable].Box(centre + new Vector3(0, 0, s * (h.Z + 0.02f)), new(size.X - 0.1f, size.Y - 0.1f, 0.04f));
            k[paint].Box(centre + new Vector3(0, 0, s * (h.Z + 0.04f)), new(size.X - 0.3f, size.Y - 0.3f, 0.04f));
            k[Cable].Box(centre + new Vector3(0.3f, 0, s * (h.Z + 0.07f)), new(0.04f, size.Y - 0.4f, 0.03f));
            k[Cable].Box(centre + new Vector3(-0.3f, 0, s * (h.Z + 0.07f)), new(0.04f, size.Y - 0.4f, 0.03f));
        }
    }

    /// <summary>
    /// A ship-to-shore container crane: a four-legged portal on rails, the boom reaching over the
    /// water (+x), its A-frame and stays, the machinery house and the trolley with its spreader.
    /// The two legs at z = 0 are the place's, with their colliders.
    /// </summary>
    public static void GantryCrane(Kit k, Vector3 at)
    {
        var y = CraneYellow;
        const float gauge = 8f, span = 14f, portal = 22f;
        foreach (float x in new[] { -gauge / 2, gauge / 2 })
        {
            k[y].Box(at + new Vector3(x, portal / 2, span), new(1f, portal, 1f));
            k[y].Box(at + new Vector3(x, 1.0f, span / 2), new(1.2f, 1.4f, span + 2f), 0.1f);
            k[Cable].Box(at + new Vector3(x, 0.2f, span / 2), new(1.4f, 0.4f, span + 3f));
            k[y].Box(at + new Vector3(x, portal - 2f, span / 2), new(0.9f, 1.2f, span), 0.1f);
            // Cross bracing between the legs on each side.
            for (int i = 0; i < 2; i++)
            {
                float y0 = 3f + i * 9f, y1 = y0 + 9f;
                var a = at + new Vector3(x, y0, 0); var b = at + new Vector3(x, y1, span);
                k[y].Cylinder(a, b, 0.2f, 6);
                k[y].Cylinder(at + new Vector3(x, y0, span), at + new Vector3(x, y1, 0), 0.2f, 6);
            }
        }
        foreach (float z in new[] { 0f, span })
            k[y].Box(at + new Vector3(0, portal + 0.2f, z), new(gauge + 1f, 1.6f, 1.2f), 0.1f);
        // The boom: two girders with a walkway, running from behind the portal out over the water.
        float bx0 = -14f, bx1 = 36f, by = portal + 1.6f;
        foreach (float z in new[] { span / 2 - 1.2f, span / 2 + 1.2f })
        {
            k[y].Box(at + new Vector3((bx0 + bx1) / 2, by, z), new(bx1 - bx0, 1.6f, 0.6f), 0.1f);
            for (float x = bx0 + 2f; x < bx1 - 1f; x += 4f)
                k[y].Cylinder(at + new Vector3(x, by + 0.8f, z), at + new Vector3(x + 2f, by + 3.2f, z), 0.12f, 5);
            k[y].Box(at + new Vector3((bx0 + bx1) / 2, by + 3.2f, z), new(bx1 - bx0 - 2f, 0.3f, 0.3f));
        }
        // A-frame and stays.
        var apex = at + new Vector3(-2f, portal + 14f, span / 2);
        foreach (float z in new[] { 0f, span })
        {
            k[y].Cylinder(at + new Vector3(-gauge / 2, portal + 1f, z), apex, 0.35f, 8);
            k[y].Cylinder(at + new Vector3(gauge / 2, portal + 1f, z), apex, 0.35f, 8);
        }
        foreach (float x in new[] { 18f, 34f }) k[Cable].Cylinder(apex, at + new Vector3(x, by + 3.2f, span / 2), 0.08f, 4);
        k[Cable].Cylinder(apex, at + new Vector3(bx0 + 1f, by + 3.2f, span / 2), 0.08f, 4);
        // Machinery house at the back, trolley and spreader out on the boom.
        k[White].Box(at + new Vector3(-10f, by + 2.4f, span / 2), new(6f, 3.2f, 4.6f), 0.1f);
        k[Window].Panel(at + new Vector3(-12.5f, by + 2.6f, span / 2 + 2.32f), at + new Vector3(-7.5f, by + 2.6f, span / 2 + 2.32f),
            at + new Vector3(-7.5f, by + 3.4f, span / 2 + 2.32f), at + new Vector3(-12.5f, by + 3.4f, span / 2 + 2.32f), Vector3.UnitZ);
        k[CraneRed].Box(at + new Vector3(20f, by - 1.4f, span / 2), new(3f, 1.4f, 3.2f), 0.1f);
        k[Window].Box(at + new Vector3(21.2f, by - 1.6f, span / 2), new(0.8f, 0.9f, 2.4f));
        foreach (float z in new[] { -1f, 1f })
            k[Cable].Cylinder(at + new Vector3(20f, by - 2.1f, span / 2 + z), at + new Vector3(20f, 9.2f, span / 2 + z), 0.04f, 4);
        k[y].Box(at + new Vector3(20f, 9f, span / 2), new(2.5f, 0.5f, 12f), 0.08f);
        k[CraneRed].Box(at + new Vector3(bx1 - 1f, by + 2.6f, span / 2), new(0.3f, 0.3f, 0.3f));
    }

    /// <summary>A low-detail parked car for the rows of a car park, centred at its base, nose to +x.</summary>
    public static void ParkedCar(Kit k, Vector3 at, Material paint)
    {
        var save = k.Transform;
        k.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(at) * save;
        k[paint].Prism(new Vector2[] { new(-2.05f, 0.3f), new(2.05f, 0.3f), new(2.1f, 0.75f), new(1.0f, 0.95f), new(-1.9f, 0.98f), new(-2.1f, 0.8f) }, -0.88f, 0.88f, 0.08f);
        k[paint].Prism(new Vector2[] { new(0.95f, 0.93f), new(0.1f, 1.42f), new(-1.0f, 1.42f), new(-1.65f, 0.95f) }, -0.76f, 0.76f, 0.08f);
        k[Window].Panel(new(-0.66f, 1.0f, 0.9f), new(0.66f, 1.0f, 0.9f), new(0.66f, 1.36f, 0.22f), new(-0.66f, 1.36f, 0.22f), new(0, 0.7f, 0.7f));
        foreach (float s in new[] { -1f, 1f })
            k[Window].Panel(new(s * 0.775f, 1.0f, 0.8f), new(s * 0.775f, 1.36f, 0.15f), new(s * 0.775f, 1.36f, -0.95f), new(s * 0.775f, 1.0f, -1.5f), new(s, 0, 0));
        foreach (float z in new[] { 1.3f, -1.3f })
            k[Cable].Cylinder(new(-0.92f, 0.33f, z), new(0.92f, 0.33f, z), 0.33f, 10);
        k.Transform = save;
    }

    /// <summary>An arched hangar roof over a box, with its big doors on the front (-z) face.</summary>
    public static void HangarDetail(Kit k, Vector3 baseCentre, Vector3 size, Material wall)
    {
        var h = size / 2;
        float r = h.X;
        k[Roof].Lathe(baseCentre + new Vector3(0, size.Y - r * 0.45f, -h.Z - 0.3f), Vector3.UnitZ,
            new[] { new Vector2(0, r + 0.3f), new Vector2(size.Z + 0.6f, r + 0.3f) }, 10, 30f, 180f + 25f, 360f - 25f);
        for (int i = 0; i < 6; i++)
        {
            float x = -h.X + 0.5f + (i + 0.5f) * (size.X - 1f) / 6f;
            k[Fence].Box(baseCentre + new Vector3(x, size.Y * 0.42f, -h.Z - 0.08f), new(size.X / 6f - 0.3f, size.Y * 0.8f, 0.1f));
        }
        k[wall].Box(baseCentre + new Vector3(0, size.Y * 0.86f, -h.Z - 0.1f), new(size.X, 0.6f, 0.25f));
        k[Window].Box(baseCentre + new Vector3(0, size.Y * 0.92f, -h.Z - 0.15f), new(size.X * 0.7f, 0.5f, 0.05f));
    }

    /// <summary>A windsock on its mast: red and white bands.</summary>
    public static void Windsock(Kit k, Vector3 at)
    {
        k[Pole].Cylinder(at, at + new Vector3(0, 6f, 0), 0.08f, 6);
        var axis = Vector3.Normalize(new Vector3(1, -0.25f, 0.3f));
        var start = at + new Vector3(0, 5.8f, 0);
        for (int i = 0; i < 5; i++)
        {
            float r0 = 0.45f - i * 0.06f, r1 = r0 - 0.06f;
            k[i % 2 == 0 ? CraneRed : White].Lathe(start, axis, new[] { new Vector2(i * 0.6f, r0), new Vector2((i + 1) * 0.6f, r1) }, 8, 20f);
        }
    }

    /// <summary>A control tower: a round shaft and a glass cab under a flat roof.</summary>
    public static void ControlTowerDetail(Kit k, Vector3 baseCentre, float height)
    {
        k[Window].Lathe(baseCentre + new Vector3(0, height - 0.5f, 0), Vector3.UnitY, new[] { new Vector2(0, 4.2f), new Vector2(3f, 4.6f) }, 12, 10f);
        k[Roof].Cylinder(baseCentre + new Vector3(0, height + 2.5f, 0), baseCentre + new Vector3(0, height + 3.0f, 0), 5f, 12);
        k[Pole].Cylinder(baseCentre + new Vector3(0, height + 3f, 0), baseCentre + new Vector3(0, height + 6f, 0), 0.08f, 6);
        k[CraneRed].Box(baseCentre + new Vector3(0, height + 6.1f, 0), new(0.25f, 0.25f, 0.25f));
    }

    /// <summary>
    /// A tower crane: a lattice mast, the slewing ring and cab, a lattice jib with its trolley and
    /// hook, the counter-jib with its weights, and the tower top with its pendant lines.
    /// </summary>
    public static void TowerCrane(Kit k, Vector3 at, float height, float yaw)
    {
        var save = k.Transform;
        k.Transform = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(at) * save;
        var y = CraneYellow;
        const float w = 1.0f, section = 3f;
        k[Barrier].Box(new(0, 0.4f, 0), new(4f, 0.8f, 4f));
        Vector3[] corner = { new(-w, 0, -w), new(w, 0, -w), new(w, 0, w), new(-w, 0, w) };
        foreach (var c in corner) k[y].Cylinder(c, c + new Vector3(0, height, 0), 0.09f, 4, caps: false);
        for (float h = 0; h < height - 0.1f; h += section)
            for (int i = 0; i < 4; i++)
            {
                var a = corner[i] + new Vector3(0, h, 0); var b = corner[(i + 1) % 4] + new Vector3(0, h + section, 0);
                k[y].Cylinder(a, b, 0.05f, 4, caps: false);
                k[y].Cylinder(a, corner[(i + 1) % 4] + new Vector3(0, h, 0), 0.05f, 4, caps: false);
            }
        float top = height;
        k[Cable].Cylinder(new(0, top, 0), new(0, top + 0.8f, 0), 1.5f, 12);
        k[White].Box(new(1.6f, top + 1.4f, 1.2f), new(1.4f, 1.6f, 1.6f), 0.1f);
        k[Window].Box(new(1.6f, top + 1.5f, 2.01f), new(1.2f, 0.9f, 0.02f));
        // Jib along +z, counter-jib along -z, a triangular lattice each.
        float jy = top + 1.0f;
        Jib(k, y, jy, 0f, 40f);
        Jib(k, y, jy, 0f, -12f);
        for (int i = 0; i < 3; i++) k[Barrier].Box(new(0, jy - 0.4f, -9.5f - i * 1.0f), new(2.2f, 1.6f, 0.9f));
        // Tower top and pendants.
        var apex = new Vector3(0, jy + 6f, 0);
        foreach (float x in new[] { -0.8f, 0.8f }) k[y].Cylinder(new(x, jy + 1.2f, 0.8f), apex, 0.1f, 4, caps: false);
        foreach (float x in new[] { -0.8f, 0.8f }) k[y].Cylinder(new(x, jy + 1.2f, -0.8f), apex, 0.1f, 4, caps: false);
        k[Cable].Cylinder(apex, new(0, jy + 1.2f, 28f), 0.04f, 4, caps: false);
        k[Cable].Cylinder(apex, new(0, jy + 1.2f, -11.5f), 0.04f, 4, caps: false);
        // Trolley and hook.
        k[CraneRed].Box(new(0, jy - 0.2f, 22f), new(1.4f, 0.4f, 1.4f));
        k[Cable].Cylinder(new(0, jy - 0.4f, 22f), new(0, jy - 14f, 22f), 0.03f, 4, caps: false);
        k[CraneRed].Box(new(0, jy - 14.3f, 22f), new(0.6f, 0.6f, 0.4f));
        k.Transform = save;
    }

    /// <summary>A triangular lattice boom from z0 to z1 at height y: two bottom chords, one top chord, diagonals.</summary>
    private static void Jib(Kit k, Material m, float y, float z0, float z1)
    {
        const float half = 0.6f, rise = 1.2f, bay = 2f;
        var b = k[m];
        var l0 = new Vector3(-half, y, z0); var r0 = new Vector3(half, y, z0); var t0 = new Vector3(0, y + rise, z0);
        var dz = new Vector3(0, 0, z1 - z0);
        b.Cylinder(l0, l0 + dz, 0.07f, 4, caps: false);
        b.Cylinder(r0, r0 + dz, 0.07f, 4, caps: false);
        b.Cylinder(t0, t0 + dz * 0.98f, 0.07f, 4, caps: false);
        int bays = Math.Max(1, (int)MathF.Abs((z1 - z0) / bay));
        for (int i = 0; i < bays; i++)
        {
            var s0 = dz * (i / (float)bays); var s1 = dz * ((i + 1) / (float)bays);
            b.Cylinder(l0 + s0, t0 + s1, 0.04f, 4, caps: false);
            b.Cylinder(r0 + s0, t0 + s1, 0.04f, 4, caps: false);
            b.Cylinder(l0 + s1, r0 + s1, 0.04f, 4, caps: false);
        }
    }
}
