using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>How each garage truck's engine sounds: five different diesels.</summary>
public static class TruckVoices
{
    public static EngineVoice For(int model) => model switch
    {
        // A long-nosed American straight six: deep, slow, lumpy.
        0 => new EngineVoice { cylinders = 6, idleRpm = 600, maxRpm = 2100, gears = 6, brightness = 0.35f, roughness = 0.35f, breath = 0.35f, whine = 0.08f, clatter = 0.35f, loudness = 0.58f },
        // A cab-over sleeper: a smoother six with a turbo's whistle.
        1 => new EngineVoice { cylinders = 6, idleRpm = 650, maxRpm = 2300, gears = 6, brightness = 0.5f, roughness = 0.18f, breath = 0.25f, whine = 0.3f, whineRatio = 13.7f, clatter = 0.25f, loudness = 0.52f },
        // The heavy hauler: a big V8, loud and rough.
        2 => new EngineVoice { cylinders = 8, idleRpm = 550, maxRpm = 1900, gears = 7, brightness = 0.42f, roughness = 0.45f, breath = 0.45f, whine = 0.1f, clatter = 0.45f, loudness = 0.62f },
        // The modern aero truck: quiet, even, a gearbox whine on top.
        3 => new EngineVoice { cylinders = 6, idleRpm = 700, maxRpm = 2400, gears = 7, brightness = 0.55f, roughness = 0.1f, breath = 0.2f, whine = 0.22f, whineRatio = 9.1f, clatter = 0.15f, loudness = 0.47f },
        // The old red runner: a five-cylinder that coughs and rattles.
        _ => new EngineVoice { cylinders = 5, idleRpm = 680, maxRpm = 2600, gears = 6, brightness = 0.6f, roughness = 0.55f, breath = 0.4f, whine = 0.05f, clatter = 0.5f, loudness = 0.55f },
    };
}
