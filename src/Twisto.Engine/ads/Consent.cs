using System.Text.Json;

namespace Twisto.Platform.Ads;

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2 }

/// <summary>Why the consent step failed.</summary>
public sealed class FormError
{
    public int ErrorCode { get; }
    public string Message { get; }
    public FormError(int code, string message) { ErrorCode = code; Message = message; }
    public override string ToString() => $"Consent error {ErrorCode}: {Message}";
}

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

/// <summary>How the simulated consent library answers; filled from settings, changed by tests.</summary>
public sealed class ConsentConfig
{
    /// <summary>This machine's hashed device id: debug settings apply only when they list it.</summary>
    public string DeviceHashedId { get; set; } = "";
    /// <summary>The answer given in runs where nobody can click: true consents, false declines.</summary>
    public bool HeadlessConsents { get; set; } = true;
    public double UpdateSeconds { get; set; } = 0.2;
    public double FormSeconds { get; set; } = 0.3;

    public ConsentConfig Clone() => (ConsentConfig)MemberwiseClone();
    /// <summary>When set, the next information update fails with this message.</summary>
    public string? UpdateError { get; set; }
    /// <summary>When set, the next form step fails with this message.</summary>
    public string? FormError { get; set; }
}

/// <summary>
/// The consent library: the consent information update, the stored answer (in the data folder)
/// and whether adverts may be requested. Its completions run on the main thread.
/// </summary>
public static class ConsentInformation
{
    public const string FileName = "consent.json";
    private const int MaxFileBytes = 64 * 1024;

    // One game's consent: its library's answers, what the last update found and an answer kept in memory.
    private sealed class State
    {
        public ConsentConfig config = StartConfig();
        public bool updated;
        public bool inEea;
        public ConsentStatus status = ConsentStatus.Unknown;
        public bool? memoryAnswer;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());
    private static State S => state.Value;

    // What the next game's library on this thread starts from: the settings read at start-up.
    private static readonly object startGate = new();
    [ThreadStatic] private static ConsentConfig? startConfigHere;
    private static ConsentConfig startConfig
    {
        get => startConfigHere ??= new ConsentConfig();
        set => startConfigHere = value;
    }

    private static ConsentConfig StartConfig()
    {
        lock (startGate) return startConfig.Clone();
    }

    public static ConsentConfig Config => S.config;

    public static ConsentStatus ConsentStatus
    {
        get => S.status;
        private set => S.status = value;
    }

    /// <summary>The answers every game starts from; while a game runs on this thread, that game's.</summary>
    internal static void Configure(ConsentConfig config)
    {
        if (Engine.Running is { } engine) state.For(engine).config = config.Clone();
        else lock (startGate) startConfig = config.Clone();
    }

    // The answer lives beside the progress store; a store kept in memory (tests) keeps it in memory too.
    private static string? StorePath => PlayerPrefs.Store.FilePath is string progress
        ? Path.Combine(Path.GetDirectoryName(progress)!, FileName)
        : null;

    /// <summary>The stored answer: true consented, false declined, null never asked.</summary>
    public static bool? StoredAnswer
    {
        get
        {
            var path = StorePath;
            if (path is null) return S.memoryAnswer;
            try
            {
                // Only a plain, small file is opened: a pipe or a device in its place would hang the read.
                if (FileKinds.Look(path).Kind == FileKind.Missing) return null;
                return Parse(System.Text.Encoding.UTF8.GetString(ProgressFile.ReadRegular(path, MaxFileBytes)));
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidDataException)
            {
                EngineLog.Error($"consent: the stored answer could not be read ({e.Message}); asking again");
                return null;
            }
        }
    }

    /// <summary>The answer in a stored text; anything but an object with a true or false "consented" is no answer.</summary>
    internal static bool? Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"{FileName} holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object");
        if (!root.TryGetProperty("consented", out var v) || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new JsonException($"{FileName} has no true or false \"consented\"");
        return v.GetBoolean();
    }

    public static void Store(bool consented)
    {
        ConsentStatus = ConsentStatus.Obtained;
        var path = StorePath;
        if (path is null)
        {
            S.memoryAnswer = consented;
            return;
        }
        try
        {
            string tmp = ProgressFile.TemporaryName(path);
            File.WriteAllText(tmp, $"{{\"consented\": {(consented ? "true" : "false")}, \"at\": \"{Engine.Current.Clock.Now:O}\"}}\n");
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"consent: the answer could not be stored ({e.Message})");
        }
    }

    /// <summary>Refreshes the consent status; the completion receives an error or null.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> onComplete)
    {
        string? fail = Config.UpdateError;
        Config.UpdateError = null;
        var debug = request.ConsentDebugSettings;
        bool debugApplies = debug is not null && debug.TestDeviceHashedIds.Contains(Config.DeviceHashedId);
        var st = S;
        AdsRuntime.After(Config.UpdateSeconds, () =>
        {
            if (fail is not null)
            {
                onComplete(new FormError(1, fail));
                return;
            }
            // A desktop sits outside the EEA unless the debug geography says otherwise.
            st.inEea = debugApplies && debug!.DebugGeography == DebugGeography.EEA;
            st.updated = true;
            var stored = StoredAnswer;
            st.status = stored is not null ? ConsentStatus.Obtained : st.inEea ? ConsentStatus.Required : ConsentStatus.NotRequired;
            onComplete(null);
        }, onWorker: false);
    }

    /// <summary>Adverts may be requested: consent was given, or none is needed.</summary>
    public static bool CanRequestAds() => ConsentStatus switch
    {
        ConsentStatus.NotRequired => true,
        ConsentStatus.Obtained => StoredAnswer == true,
        _ => false,
    };

    public static bool IsConsentFormAvailable()
    {
        var st = S;
        return st.updated && st.inEea;
    }

    /// <summary>Forgets the stored answer; the next update asks again.</summary>
    public static void Reset()
    {
        var st = S;
        st.memoryAnswer = null;
        var path = StorePath;
        try
        {
            if (path is not null && File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"consent: the stored answer could not be removed ({e.Message})");
        }
        st.updated = false;
        st.inEea = false;
        st.status = ConsentStatus.Unknown;
    }
}

/// <summary>The consent form: in the window a form to answer; where nobody can click, the configured answer.</summary>
public sealed class ConsentForm
{
    private ConsentForm() { }

    /// <summary>Shows the form when consent is required; the completion runs when it is dismissed or not needed.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        if (ConsentInformation.ConsentStatus != ConsentStatus.Required)
        {
            string? fail = TakeFormError();
            AdsRuntime.After(0, () => onDismissed(fail is null ? null : new FormError(2, fail)), onWorker: false);
            return;
        }
        new ConsentForm().Show(onDismissed);
    }

    /// <summary>Loads a form; the completion receives the form or an error.</summary>
    public static void Load(Action<ConsentForm?, FormError?> onLoaded)
    {
        string? fail = TakeFormError();
        AdsRuntime.After(ConsentInformation.Config.FormSeconds, () =>
        {
            if (fail is not null) onLoaded(null, new FormError(3, fail));
            else if (!ConsentInformation.IsConsentFormAvailable()) onLoaded(null, new FormError(4, "No consent form is available."));
            else onLoaded(new ConsentForm(), null);
        }, onWorker: false);
    }

    public void Show(Action<FormError?> onDismissed)
    {
        string? fail = TakeFormError();
        if (fail is not null)
        {
            AdsRuntime.After(0, () => onDismissed(new FormError(2, fail)), onWorker: false);
            return;
        }
        if (AdsRuntime.ViewerIsAutomatic)
        {
            bool answer = ConsentInformation.Config.HeadlessConsents;
            AdsRuntime.After(ConsentInformation.Config.FormSeconds, () =>
            {
                ConsentInformation.Store(answer);
                onDismissed(null);
            }, onWorker: false);
            return;
        }
        AdOverlay.AskConsent(consented =>
        {
            ConsentInformation.Store(consented);
            onDismissed(null);
        });
    }

    private static string? TakeFormError()
    {
        string? fail = ConsentInformation.Config.FormError;
        ConsentInformation.Config.FormError = null;
        return fail;
    }
}
