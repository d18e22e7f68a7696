using System;
using System.Collections.Generic;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Platform.Consent;

/// <summary>Where the consent flow pretends the device is, for test devices only.</summary>
public enum DebugGeography { Disabled, EEA, NotEEA }

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; } = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

public sealed record FormError(int ErrorCode, string Message);

/// <summary>
/// The desktop stand-in of the consent service. Whether this player lives where consent must be asked
/// (the region) and what the player answered are kept in consent.json in the data folder. The region is
/// decided once: a test device's debug geography wins, else the stored region, else the host's guess
/// (<see cref="RegionProbe"/>), else outside. Only an answer of "consent" is kept as obtained; a player who
/// declined is asked again at the next start. Every answer reaches the game through the main-thread queue.
/// </summary>
public sealed class UserConsent
{
    public const string FileName = "consent.json";

    /// <summary>Set once by the desktop host: true when the machine looks like it is inside the consent area.</summary>
    public static Func<bool>? DefaultRegionProbe { get; set; }

    readonly Runtime rt;
    readonly string path;
    bool? inside;
    string answer = "";
    ConsentDialog? showing;

    public UserConsent(Runtime rt)
    {
        this.rt = rt;
        path = System.IO.Path.Combine(rt.App.PersistentDataPath, FileName);
        idSeed = rt.App.PersistentDataPath;
        RegionProbe = DefaultRegionProbe;
        Read();
    }

    /// <summary>This install's hashed identifier, as a test-device list names it. Worked out when first asked
    /// for: only a debug request reads it, and the hash would load the system's crypto library at every start.</summary>
    public string DeviceId => deviceId ??= HashedDeviceId(idSeed);
    readonly string idSeed;
    string? deviceId;
    public Func<bool>? RegionProbe { get; set; }
    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;
    public bool IsShowing => showing != null && !showing.gameObject.IsDestroyed;
    /// <summary>Updates that fail as if the service could not be reached (tests, and a device with no network).</summary>
    public bool Offline => rt.App.Reachability == NetworkReachability.NotReachable;

    public static string HashedDeviceId(string seed)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(seed));
        return Convert.ToHexString(hash, 0, 16);
    }

    public void Update(ConsentRequestParameters request, Action<FormError?> done)
    {
        ArgumentNullException.ThrowIfNull(request);
        rt.Post(() =>
        {
            if (Offline) { done(new FormError(2, "the consent service cannot be reached (no network)")); return; }
            var debug = request.ConsentDebugSettings;
            // an empty entry names no device: this one's id is hashed only when a list could hold it
            bool forced = debug != null && debug.DebugGeography != DebugGeography.Disabled
                && debug.TestDeviceHashedIds.Exists(id => id.Length > 0) && debug.TestDeviceHashedIds.Contains(DeviceId);
            bool region = forced ? debug!.DebugGeography == DebugGeography.EEA : inside ?? RegionProbe?.Invoke() ?? false;
            if (!forced && inside == null) { inside = region; Save(); }
            ConsentStatus = !region ? ConsentStatus.NotRequired
                : answer == "obtained" ? ConsentStatus.Obtained : ConsentStatus.Required;
            done(null);
        });
    }

    /// <summary>A form exists wherever consent is asked for.</summary>
    public bool IsConsentFormAvailable() => ConsentStatus is ConsentStatus.Required or ConsentStatus.Obtained;

    public void LoadForm(Action<ConsentForm?, FormError?> done)
    {
        rt.Post(() =>
        {
            if (!IsConsentFormAvailable()) done(null, new FormError(3, "no consent form is available here"));
            else done(new ConsentForm(this), null);
        });
    }

    internal void Show(ConsentForm form, Action<FormError?> dismissed)
    {
        if (form.Spent) { rt.Post(() => dismissed(new FormError(4, "this consent form was already shown"))); return; }
        if (IsShowing) { rt.Post(() => dismissed(new FormError(5, "a consent form is already showing"))); return; }
        form.Spent = true;
        rt.MakeCurrent();
        showing = ConsentDialog.Build(rt, consented =>
        {
            showing = null;
            answer = consented ? "obtained" : "declined";
            if (consented) ConsentStatus = ConsentStatus.Obtained;
            Save();
            rt.Log.Info(consented ? "consent: the player gave consent" : "consent: the player did not give consent");
            rt.Post(() => dismissed(null));
        });
    }

    void Read()
    {
        var doc = AtomicFile.Load(path, ParseObject, msg => rt.Log.Warning("consent: " + msg));
        if (doc == null) return;
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return;
            if (root.TryGetProperty("region", out var r) && r.ValueKind == JsonValueKind.String)
                inside = r.GetString() switch { "inside" => true, "outside" => false, _ => null };
            if (root.TryGetProperty("answer", out var a) && a.ValueKind == JsonValueKind.String)
                answer = a.GetString() ?? "";
        }
    }

    // a file of another shape is set aside with its message like a damaged one, not passed over in silence
    static JsonDocument ParseObject(string text)
    {
        var doc = JsonFiles.Parse(text);
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc.Dispose();
        throw new System.IO.InvalidDataException("its top level is not an object");
    }

    void Save()
    {
        var buffer = new System.IO.MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, JsonFiles.Options()))
        {
            w.WriteStartObject();
            w.WriteString("region", inside switch { true => "inside", false => "outside", _ => "unknown" });
            w.WriteString("answer", answer);
            w.WriteEndObject();
        }
        try { AtomicFile.WriteAllBytes(path, buffer.ToArray()); }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            rt.Log.Warning($"consent: could not save {path}: {e.Message}; the player will be asked again");
        }
    }
}

/// <summary>A loaded consent form; it can be shown once.</summary>
public sealed class ConsentForm
{
    readonly UserConsent owner;
    internal bool Spent;
    internal ConsentForm(UserConsent owner) => this.owner = owner;
    public void Show(Action<FormError?> onDismissed) => owner.Show(this, onDismissed);
}

/// <summary>The consent dialog over the game; it survives the move from the start screen to the menu.</summary>
public sealed class ConsentDialog : Behaviour
{
    Action<bool>? done;

    internal static ConsentDialog Build(Runtime rt, Action<bool> done)
    {
        var (canvas, box) = DialogFrame.Build("ConsentCanvas", "Consent", 950, new System.Numerics.Vector2(720, 400), dim: 0.65f,
            survivesSceneChanges: true);
        DialogFrame.Line("ConsentTitle", box, rt.App.ProductName + " asks for your consent", 30, -50, new System.Numerics.Vector2(680, 44),
            DialogFrame.Dark, bold: true);
        string[] lines =
        {
            "We and our ad partners would like to use data from this",
            "computer to show you ads that suit you and to measure them.",
            "You can play either way; without consent no ads are shown",
            "in this session and we will ask again next time.",
        };
        for (int i = 0; i < lines.Length; i++)
            DialogFrame.Line("ConsentText" + i, box, lines[i], 22, -110 - i * 32, new System.Numerics.Vector2(680, 32), DialogFrame.Soft);
        var d = canvas.gameObject.AddComponent<ConsentDialog>(x => x.done = done);
        UiBuild.Button("ConsentDecline", box.transform, "DO NOT CONSENT", new System.Numerics.Vector2(0.5f, 0f),
            new System.Numerics.Vector2(-160, 60), new System.Numerics.Vector2(280, 64), d.Decline, new Color(0.55f, 0.58f, 0.63f), 24);
        UiBuild.Button("ConsentAccept", box.transform, "CONSENT", new System.Numerics.Vector2(0.5f, 0f),
            new System.Numerics.Vector2(160, 60), new System.Numerics.Vector2(280, 64), d.Accept, new Color(0.16f, 0.55f, 0.9f), 24);
        return d;
    }

    public void Accept() => Finish(true);
    public void Decline() => Finish(false);

    void Finish(bool consented)
    {
        var d = done;
        done = null;
        d?.Invoke(consented);
        Destroy(gameObject);
    }

    // closed without an answer (the game quit under it): no consent
    protected override void OnDestroy()
    {
        var d = done;
        done = null;
        d?.Invoke(false);
    }
}
