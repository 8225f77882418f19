using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Twisto.Platform;

/// <summary>Everything the input source told the engine in one frame, with that frame's length and screen size.</summary>
public struct FrameInput
{
    public float dt;
    public int width, height;
    public ulong keys, keyEdges;
    /// <summary>Bits 0-2 mouse buttons held, 3-5 went down or up in between.</summary>
    public byte mouse;
    public Vector2 pointer;
    public float wheel;
    /// <summary>Bit 31 a gamepad is there; bits 0-11 held, 12-23 went down or up in between.</summary>
    public uint pad;
    public float ax0, ax1, ax2, ax3, ax4, ax5;

    internal readonly float Axis(int i) => i switch { 0 => ax0, 1 => ax1, 2 => ax2, 3 => ax3, 4 => ax4, _ => ax5 };
}

/// <summary>One point of a run's pose track: which vehicle, where, facing which way (degrees).</summary>
public struct GhostPose
{
    public string vehicle;
    public Vector3 position;
    public float yaw;
}

/// <summary>One physics step's driving sample, as the vehicles heard it.</summary>
public struct DriveSample
{
    public short throttle, brake, steer;
    public bool handbrake;
}

/// <summary>
/// The recorded stream: a tag per record. A frame writes only what changed since the last frame;
/// a driving sample is one byte when it did not change. The buffer is kept between attempts, so
/// recording allocates nothing while playing.
/// </summary>
public sealed class ReplayWriter
{
    internal const byte TagFrame = 0xF0, TagSame = 0xD0, TagDrive = 0xD1, TagClick = 0xC0, TagPose = 0xB0, TagPoseVehicle = 0xB1;

    /// <summary>Seconds of level time between two poses of the driven vehicle (the ghost's track).</summary>
    public const float PoseEvery = 0.1f;
    private const byte MDt = 1, MScreen = 2, MKeys = 4, MMouse = 8, MPointer = 16, MWheel = 32, MPad = 64, MAxes = 128;

    private byte[] buffer = new byte[256 * 1024];
    private int length;
    private FrameInput last;
    private DriveSample lastDrive;
    private bool any, anyDrive;

    public int Length => length;
    public int Frames { get; private set; }

    public void Clear()
    {
        length = 0;
        Frames = 0;
        any = anyDrive = false;
    }

    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();

    public void Frame(in FrameInput f)
    {
        byte m = 0;
        if (!any || Bits(f.dt) != Bits(last.dt)) m |= MDt;
        if (!any || f.width != last.width || f.height != last.height) m |= MScreen;
        if (!any || f.keys != last.keys || f.keyEdges != last.keyEdges) m |= MKeys;
        if (!any || f.mouse != last.mouse) m |= MMouse;
        if (!any || Bits(f.pointer.X) != Bits(last.pointer.X) || Bits(f.pointer.Y) != Bits(last.pointer.Y)) m |= MPointer;
        if (!any || Bits(f.wheel) != Bits(last.wheel)) m |= MWheel;
        if (!any || f.pad != last.pad) m |= MPad;
        if (!any || Bits(f.ax0) != Bits(last.ax0) || Bits(f.ax1) != Bits(last.ax1) || Bits(f.ax2) != Bits(last.ax2)
            || Bits(f.ax3) != Bits(last.ax3) || Bits(f.ax4) != Bits(last.ax4) || Bits(f.ax5) != Bits(last.ax5)) m |= MAxes;
        Room(2 + 4 + 4 + 16 + 1 + 8 + 4 + 4 + 24);
        Byte(TagFrame);
        Byte(m);
        if ((m & MDt) != 0) Float(f.dt);
        if ((m & MScreen) != 0) { UShort(f.width); UShort(f.height); }
        if ((m & MKeys) != 0) { ULong(f.keys); ULong(f.keyEdges); }
        if ((m & MMouse) != 0) Byte(f.mouse);
        if ((m & MPointer) != 0) { Float(f.pointer.X); Float(f.pointer.Y); }
        if ((m & MWheel) != 0) Float(f.wheel);
        if ((m & MPad) != 0) UInt(f.pad);
        if ((m & MAxes) != 0) { Float(f.ax0); Float(f.ax1); Float(f.ax2); Float(f.ax3); Float(f.ax4); Float(f.ax5); }
        last = f;
        any = true;
        Frames++;
    }

    public void Drive(in DriveSample s)
    {
        Room(8);
        if (anyDrive && s.throttle == lastDrive.throttle && s.brake == lastDrive.brake && s.steer == lastDrive.steer && s.handbrake == lastDrive.handbrake)
        {
            Byte(TagSame);
            return;
        }
        Byte(TagDrive);
        UShort((ushort)s.throttle); UShort((ushort)s.brake); UShort((ushort)s.steer);
        Byte(s.handbrake ? (byte)1 : (byte)0);
        lastDrive = s;
        anyDrive = true;
    }

    /// <summary>A button pressed by a script, not by the pointer (which the frames already carry). Rare: may allocate.</summary>
    public void Click(string path) => Named(TagClick, path);

    /// <summary>The driven vehicle's place at the next pose time: where it is and which way it faces.</summary>
    public void Pose(Vector3 p, float yaw)
    {
        Room(17);
        Byte(TagPose);
        Float(p.X); Float(p.Y); Float(p.Z); Float(yaw);
    }

    /// <summary>The poses from here on are of this vehicle (a hand-over). Rare: may allocate.</summary>
    public void PoseVehicle(string name) => Named(TagPoseVehicle, name);

    private void Named(byte tag, string text)
    {
        // Encoded straight into the buffer: a hand-over to the next vehicle mid-level allocates nothing.
        int n = Encoding.UTF8.GetByteCount(text);
        Room(3 + n);
        Byte(tag);
        UShort(n);
        length += Encoding.UTF8.GetBytes(text, buffer.AsSpan(length));
    }

    private void Room(int n)
    {
        if (length + n <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
    }

    private void Byte(byte b) => buffer[length++] = b;
    private void UShort(int v) { BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), (ushort)v); length += 2; }
    private void UInt(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(length), v); length += 4; }
    private void ULong(ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(length), v); length += 8; }
    private void Float(float v) => UInt((uint)Bits(v));
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>Decodes a stream into its frames, driving samples and clicks (with the frame each came in).</summary>
    public static (FrameInput[] frames, DriveSample[] drives, (int frame, string path)[] clicks) Decode(byte[] s) => Decode(s, null);

    /// <summary>Decodes, also collecting the pose track into the list given.</summary>
    public static (FrameInput[] frames, DriveSample[] drives, (int frame, string path)[] clicks) Decode(byte[] s, List<GhostPose>? poses)
    {
        string vehicle = "";
        var frames = new List<FrameInput>();
        var drives = new List<DriveSample>();
        var clicks = new List<(int, string)>();
        var f = default(FrameInput);
        var d = default(DriveSample);
        int i = 0;
        try
        {
            while (i < s.Length)
            {
                byte tag = s[i++];
                switch (tag)
                {
                    case TagFrame:
                        {
                            byte m = s[i++];
                            if ((m & MDt) != 0) f.dt = F(s, ref i);
                            if ((m & MScreen) != 0) { f.width = U16(s, ref i); f.height = U16(s, ref i); }
                            if ((m & MKeys) != 0) { f.keys = U64(s, ref i); f.keyEdges = U64(s, ref i); }
                            if ((m & MMouse) != 0) f.mouse = s[i++];
                            if ((m & MPointer) != 0) { float x = F(s, ref i); f.pointer = new Vector2(x, F(s, ref i)); }
                            if ((m & MWheel) != 0) f.wheel = F(s, ref i);
                            if ((m & MPad) != 0) { f.pad = BinaryPrimitives.ReadUInt32LittleEndian(s.AsSpan(i)); i += 4; }
                            if ((m & MAxes) != 0) { f.ax0 = F(s, ref i); f.ax1 = F(s, ref i); f.ax2 = F(s, ref i); f.ax3 = F(s, ref i); f.ax4 = F(s, ref i); f.ax5 = F(s, ref i); }
                            if (!(f.dt > 0f && f.dt <= 1f)) throw new ReplayDamagedException("a frame's length is out of range");
                            frames.Add(f);
                            break;
                        }
                    case TagSame:
                        drives.Add(d);
                        break;
                    case TagDrive:
                        d.throttle = (short)U16(s, ref i); d.brake = (short)U16(s, ref i); d.steer = (short)U16(s, ref i);
                        d.handbrake = s[i++] != 0;
                        drives.Add(d);
                        break;
                    case TagClick:
                        {
                            int n = U16(s, ref i);
                            clicks.Add((frames.Count, Encoding.UTF8.GetString(s, i, n)));
                            i += n;
                            if (i > s.Length) throw new ReplayDamagedException("a click is cut short");
                            break;
                        }
                    case TagPose:
                        {
                            float x = F(s, ref i), y = F(s, ref i), z = F(s, ref i), yaw = F(s, ref i);
                            poses?.Add(new GhostPose { position = new Vector3(x, y, z), yaw = yaw, vehicle = vehicle });
                            break;
                        }
                    case TagPoseVehicle:
                        {
                            int n = U16(s, ref i);
                            vehicle = Encoding.UTF8.GetString(s, i, n);
                            i += n;
                            if (i > s.Length) throw new ReplayDamagedException("a vehicle name is cut short");
                            break;
                        }
                    default:
                        throw new ReplayDamagedException($"an unknown record {tag:X2} at byte {i - 1}");
                }
            }
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException)
        {
            throw new ReplayDamagedException("its input stream is cut short");
        }
        return (frames.ToArray(), drives.ToArray(), clicks.ToArray());
    }

    private static float F(byte[] s, ref int i) { var v = BinaryPrimitives.ReadSingleLittleEndian(s.AsSpan(i)); i += 4; return v; }
    private static int U16(byte[] s, ref int i) { int v = BinaryPrimitives.ReadUInt16LittleEndian(s.AsSpan(i)); i += 2; return v; }
    private static ulong U64(byte[] s, ref int i) { var v = BinaryPrimitives.ReadUInt64LittleEndian(s.AsSpan(i)); i += 8; return v; }
}

/// <summary>Answers the engine from one frame's captured input.</summary>
public abstract class FrameInputSource : IInputSource
{
    protected FrameInput now;

    public abstract void Sample();
    public bool IsKeyDown(Key key) => (int)key < 64 && (now.keys & (1UL << (int)key)) != 0;
    public bool KeyChanged(Key key) => (int)key < 64 && (now.keyEdges & (1UL << (int)key)) != 0;
    public bool IsMouseDown(MouseButton button) => (now.mouse & (1 << (int)button)) != 0;
    public bool MouseChanged(MouseButton button) => (now.mouse & (8 << (int)button)) != 0;
    public bool GamepadChanged(GamepadButton button) => (now.pad & (1u << (12 + (int)button))) != 0;
    public Vector2 MousePosition => now.pointer;
    public float MouseWheel => now.wheel;
    public bool GamepadAvailable => (now.pad & (1u << 31)) != 0;
    public float GetAxis(GamepadAxis axis) => now.Axis((int)axis);
    public bool IsGamepadDown(GamepadButton button) => (now.pad & (1u << (int)button)) != 0;
    public virtual bool HasPointer => true;
}

/// <summary>
/// Reads the real input once a frame, gives the engine exactly what it read, and writes that frame to
/// the recorder while recording: what is recorded is what the game saw.
/// </summary>
public sealed class RecordingInput : FrameInputSource
{
    public IInputSource Inner { get; }
    public ReplayWriter? Writer { get; set; }

    public RecordingInput(IInputSource inner) => Inner = inner;

    public override bool HasPointer => Inner.HasPointer;

    public override void Sample()
    {
        Inner.Sample();
        var f = new FrameInput { dt = Time.unscaledDeltaTime, width = Screen.width, height = Screen.height };
        for (int i = 1; i < (int)Key.Count && i < 64; i++)
        {
            if (Inner.IsKeyDown((Key)i)) f.keys |= 1UL << i;
            if (Inner.KeyChanged((Key)i)) f.keyEdges |= 1UL << i;
        }
        for (int i = 0; i < 3; i++)
        {
            if (Inner.IsMouseDown((MouseButton)i)) f.mouse |= (byte)(1 << i);
            if (Inner.MouseChanged((MouseButton)i)) f.mouse |= (byte)(8 << i);
        }
        f.pointer = Inner.MousePosition;
        f.wheel = Inner.MouseWheel;
        if (Inner.GamepadAvailable)
        {
            f.pad = 1u << 31;
            for (int i = 0; i < (int)GamepadButton.Count; i++)
            {
                if (Inner.IsGamepadDown((GamepadButton)i)) f.pad |= 1u << i;
                if (Inner.GamepadChanged((GamepadButton)i)) f.pad |= 1u << (12 + i);
            }
            f.ax0 = Inner.GetAxis(GamepadAxis.LeftX); f.ax1 = Inner.GetAxis(GamepadAxis.LeftY);
            f.ax2 = Inner.GetAxis(GamepadAxis.RightX); f.ax3 = Inner.GetAxis(GamepadAxis.RightY);
            f.ax4 = Inner.GetAxis(GamepadAxis.LeftTrigger); f.ax5 = Inner.GetAxis(GamepadAxis.RightTrigger);
        }
        now = f;
        Writer?.Frame(f);
    }
}

/// <summary>Gives the engine the recorded frames' input, one frame per sample; past the end, nothing.</summary>
public sealed class PlaybackInput : FrameInputSource
{
    private readonly FrameInput[] frames;
    private int next;

    /// <summary>The player's own input, for the replay's controls.</summary>
    public IInputSource Live { get; }

    public PlaybackInput(FrameInput[] frames, IInputSource live)
    {
        this.frames = frames;
        Live = live;
    }

    public int Frame => next;
    public bool LiveSampledElsewhere { get; set; }

    public override void Sample()
    {
        // A watched replay samples the player's own input itself, once a window frame.
        if (!LiveSampledElsewhere) Live.Sample();
        now = next < frames.Length ? frames[next] : default;
        next++;
    }
}
