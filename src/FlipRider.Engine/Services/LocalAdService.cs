using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using FlipRider.Engine.Input;
using FlipRider.Engine.Ui;

namespace FlipRider.Engine.Services;

/// <summary>Which of the service's events a posted event is.</summary>
public enum AdEventKind
{
    Opened,
    Closed,
    Earned,
    OpenFailed,
}

/// <summary>
/// Rewarded videos played on this machine: the game's own short clip, drawn by the host over the whole
/// window with a countdown to the reward and a close button ("AdClose"). Nothing is downloaded and
/// nothing about the player is collected or sent. While a video or the privacy dialog shows, it takes
/// all input (<see cref="UiSystem.Modal"/>).
/// <para>Its clock is the frame loop's unscaled time, counted by a component of its own in frame step 5,
/// so a pause does not hold a video up and a headless run plays it in the same frames every time. The
/// same step hands out the events: they are queued from whatever thread raises them (<see cref="Post"/>)
/// and reach the listeners on the main thread.</para>
/// <para>The privacy dialog shows at the first initialization with a data folder, when the game asks for
/// it and the service may ask (not in headless runs, where nobody could answer); the answer is kept in
/// <see cref="PrivacyFileName"/> of the data folder, so it shows once. Until it is answered the service
/// is not ready, and a load asked meanwhile starts when it is.</para>
/// </summary>
public sealed partial class LocalAdService : IAdService
{
    public const string PrivacyFileName = "ads-privacy.json";

    /// <summary>Both covers sit above every canvas of the game.</summary>
    public const int CoverSortingOrder = 30000;

    private readonly ConcurrentQueue<Pending> pending = new();
    private readonly string? dataDirectory;
    private readonly bool mayAsk;
    private AdConfiguration configuration = new();
    private Runtime? runtime;
    private Action<bool, string?>? initCompleted;
    private bool loadAsked;
    private double loadLeft;
    private double played;
    private int shownCountdown = -1;

    /// <summary>The frame a cover opened in: the key that opened it (Enter on a focused button) must not close it.</summary>
    private long coverFrame;

    /// <param name="settings">How loads and shows go.</param>
    /// <param name="dataDirectory">Where the privacy answer is kept; without one the dialog is never shown.</param>
    /// <param name="mayAsk">False where nobody can answer a dialog (headless runs).</param>
    public LocalAdService(AdSettings? settings = null, string? dataDirectory = null, bool mayAsk = true)
    {
        Settings = settings ?? new AdSettings();
        this.dataDirectory = dataDirectory;
        this.mayAsk = mayAsk;
        PrivacyAnswered = dataDirectory != null && ReadPrivacyAnswer(dataDirectory);
    }

    public event Action? Opened;

    public event Action? Closed;

    public event Action? Earned;

    public event Action<AdError>? OpenFailed;

    public AdSettings Settings { get; }

    public AdServiceState State { get; private set; } = AdServiceState.NotStarted;

    public bool IsRewardedLoaded { get; private set; }

    public bool IsLoading { get; private set; }

    public bool IsShowing { get; private set; }

    /// <summary>The shown video reached its end and its reward was earned.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Seconds the shown (or last) video has played.</summary>
    public double PlayedSeconds => played;

    public bool PrivacyAnswered { get; private set; }

    public bool PrivacyDialogShown => privacyRoot is { ActiveSelf: true };

    /// <summary>The write of the privacy answer, once it was given (tests wait for it).</summary>
    public Task? PrivacySaved { get; private set; }

    public string? PrivacyFilePath => dataDirectory == null ? null : Path.Combine(dataDirectory, PrivacyFileName);

    public void SetConfiguration(AdConfiguration value)
    {
        if (State != AdServiceState.NotStarted)
        {
            Log.Debug("Video service: the configuration is set before initialization; this one is ignored.");
            return;
        }

        configuration = value ?? new AdConfiguration();
    }

    public void Initialize(Action<bool, string?> completed)
    {
        initCompleted = completed;
        if (State == AdServiceState.Ready)
        {
            PostInitialized();
            return;
        }

        if (State == AdServiceState.Asking)
        {
            return;
        }

        runtime = Runtime.Current;
        BuildScreens();
        if (configuration.PrivacyDialog && mayAsk && dataDirectory != null && !PrivacyAnswered)
        {
            State = AdServiceState.Asking;
            privacyRoot!.SetActive(true);
            runtime.Ui.Modal = privacyRoot;
            coverFrame = runtime.FrameCount;
            Log.Info("Video service: the privacy dialog is shown.");
            return;
        }

        BecomeReady();
    }

    public void LoadRewarded()
    {
        if (State != AdServiceState.Ready)
        {
            loadAsked = true;
            return;
        }

        if (IsLoading || IsRewardedLoaded)
        {
            return;
        }

        IsLoading = true;
        loadLeft = Settings.LoadSeconds;
    }

    public void ShowRewarded()
    {
        if (IsShowing)
        {
            Post(AdEventKind.OpenFailed, new AdError("showing", "a video is already showing"));
            return;
        }

        if (!IsRewardedLoaded || videoRoot == null)
        {
            Post(AdEventKind.OpenFailed, new AdError("not-loaded", "no video is loaded"));
            return;
        }

        IsRewardedLoaded = false;
        if (Settings.FailOpen)
        {
            Post(AdEventKind.OpenFailed, new AdError("open-failed", "the video could not be opened"));
            return;
        }

        IsShowing = true;
        RewardEarned = false;
        played = 0;
        shownCountdown = -1;
        videoSurface!.Seconds = 0;
        videoSurface.Duration = (float)Settings.AdSeconds;
        ShowCountdown();
        videoRoot.SetActive(true);
        runtime!.Ui.Modal = videoRoot;
        coverFrame = runtime.FrameCount;
        Post(AdEventKind.Opened);
    }

    /// <summary>The player closes the shown video (its close button, Escape or Enter, or the closing setting).</summary>
    public void Close()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        videoRoot!.SetActive(false);
        ReleaseInput(videoRoot);
        Post(AdEventKind.Closed);
    }

    /// <summary>The player answers the privacy dialog; the answer is written off the frame loop.</summary>
    public void AnswerPrivacy()
    {
        if (State != AdServiceState.Asking)
        {
            return;
        }

        PrivacyAnswered = true;
        privacyRoot!.SetActive(false);
        ReleaseInput(privacyRoot);
        var path = PrivacyFilePath!;
        var at = DateTime.UtcNow;
        PrivacySaved = Task.Run(() => WritePrivacyAnswer(path, at));
        BecomeReady();
    }

    /// <summary>
    /// Queues one of the service's events from any thread; it reaches its listeners on the main thread
    /// in the service's next frame step.
    /// </summary>
    public void Post(AdEventKind kind, AdError? error = null) => pending.Enqueue(new Pending(kind, error, false));

    /// <summary>The frame step: the load and the shown video move on by the frame's unscaled time, then the queued events are handed out.</summary>
    internal void Pump()
    {
        var rt = runtime!;
        var dt = rt.Time.UnscaledFrameDuration;
        if (IsLoading)
        {
            loadLeft -= dt;
            if (loadLeft <= 0)
            {
                FinishLoad();
            }
        }

        var keys = rt.FrameCount > coverFrame && (rt.Input.GetKeyDownUnblocked(Key.Enter) || rt.Input.GetKeyDownUnblocked(Key.Escape));
        if (IsShowing)
        {
            Advance(dt, keys);
        }
        else if (State == AdServiceState.Asking && keys)
        {
            AnswerPrivacy();
        }

        Deliver();
    }

    private void Advance(float dt, bool closeKey)
    {
        played += dt;
        videoSurface!.Seconds = (float)played;
        if (!RewardEarned && played >= Settings.AdSeconds)
        {
            RewardEarned = true;
            Post(AdEventKind.Earned);
        }

        ShowCountdown();
        if ((Settings.CloseAfterSeconds is { } after && played >= after) || closeKey)
        {
            Close();
        }
    }

    private void FinishLoad()
    {
        IsLoading = false;
        if (Settings.Offline)
        {
            Log.Debug("Video service: the load failed, the network cannot be reached.");
        }
        else if (Settings.NoFill)
        {
            Log.Debug("Video service: the load found no video (no fill).");
        }
        else
        {
            IsRewardedLoaded = true;
        }
    }

    private void BecomeReady()
    {
        State = AdServiceState.Ready;
        PostInitialized();
        if (loadAsked)
        {
            loadAsked = false;
            LoadRewarded();
        }
    }

    private void PostInitialized() => pending.Enqueue(new Pending(default, null, true));

    private void Deliver()
    {
        while (pending.TryDequeue(out var e))
        {
            try
            {
                if (e.Initialized)
                {
                    initCompleted?.Invoke(true, null);
                    continue;
                }

                switch (e.Kind)
                {
                    case AdEventKind.Opened:
                        Opened?.Invoke();
                        break;
                    case AdEventKind.Closed:
                        Closed?.Invoke();
                        break;
                    case AdEventKind.Earned:
                        Earned?.Invoke();
                        break;
                    case AdEventKind.OpenFailed:
                        OpenFailed?.Invoke(e.Error ?? new AdError("unknown", "the video could not be opened"));
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Video service: a listener of {(e.Initialized ? "the initialization" : e.Kind.ToString())} failed: {ex}");
            }
        }
    }

    private void ReleaseInput(GameObject cover)
    {
        if (runtime!.Ui.Modal == cover)
        {
            runtime.Ui.Modal = null;
        }
    }

    private static bool ReadPrivacyAnswer(string directory)
    {
        var path = Path.Combine(directory, PrivacyFileName);
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("answer", out var answer) && answer.ValueKind == JsonValueKind.String)
            {
                return true;
            }

            Log.Warning($"Video service: {path} holds no answer; the privacy dialog is shown again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Video service: {path} cannot be read ({e.Message}); the privacy dialog is shown again.");
        }

        return false;
    }

    private static void WritePrivacyAnswer(string path, DateTime at)
    {
        try
        {
            var text = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["answer"] = "ok",
                ["time"] = at.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            });
            var temp = path + ".tmp";
            File.WriteAllText(temp, text + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Video service: the privacy answer could not be kept in {path} ({e.Message}); the dialog shows again next time.");
        }
    }

    private readonly record struct Pending(AdEventKind Kind, AdError? Error, bool Initialized);
}

public enum AdServiceState
{
    NotStarted,

    /// <summary>The privacy dialog waits for its answer.</summary>
    Asking,

    Ready,
}
