/*
 * Decides whether the player must be asked for consent, asks through a modal form, and keeps the
 * answer in a small JSON file. Update reads the file on a worker thread once per instance, then
 * sets ConsentStatus on the main thread from the forced mode or the stored decision.
 * LoadAndShowConsentFormIfRequired acts on that status, so it has to follow a completed Update. A
 * button press runs Decide, which stores the answer, removes the form and queues the caller's
 * completion. Failures reach callers as FormError values or the log as error lines.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Storage;
using Busway.Platform.UI;

namespace Busway.Platform.Services.Consent;

/// <summary>
/// Consent kept by the service in its own file (consent.json in the data folder). On a start with
/// no stored decision the form is required and shows as a modal panel with Accept and Decline; the
/// decision is written (temporary file, then rename) before the form's completion runs. A damaged
/// file counts as no decision, with one error line naming it. <see cref="ConsentMode"/> forces
/// every other branch.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    public const string FileName = "consent.json";
    public const string AcceptLabel = "Accept";
    public const string DeclineLabel = "Decline";
    public const string Title = "Your privacy";
    public const int CanvasSortOrder = 950;

    /// <summary>A decision takes a hundred bytes; far more than that is not a consent file.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly Engine _engine;
    private readonly ConsentMode _mode;
    /// <summary>
    /// Null when there is no data folder; the decision then lives in _decision only and is asked
    /// again in the next run.
    /// </summary>
    private readonly string? _path;
    private Canvas? _form;
    private string? _decision;
    private bool _read;

    public LocalConsentService(Engine engine, ConsentMode mode, string? dataDirectory)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _mode = mode;
        _path = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
    }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    /// <summary>
    /// Reading this before any Update loads the file on the calling thread.
    /// </summary>
    public string? Decision
    {
        get
        {
            EnsureRead();
            return _decision;
        }
    }

    /// <summary>
    /// False also when something else destroyed the canvas, so a form lost that way can be shown
    /// again.
    /// </summary>
    public bool IsFormShowing => _form is { IsDestroyed: false };

    public int FormsShown { get; private set; }

    public void Update(ConsentRequestParameters parameters, Action<FormError?> completed)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(completed);
        // The file is read off the main thread, as a phone's service asks its server.
        Task.Run(EnsureRead).ContinueOnMainThread(_engine, _ =>
        {
            // ConsentStatus keeps its earlier value here. After a failed first update it is still
            // Unknown, so a following LoadAndShowConsentFormIfRequired completes without a form.
            if (_mode == ConsentMode.Error)
            {
                completed(new FormError(2, "Consent information could not be updated: the consent service did not answer"));
                return;
            }

            // A forced mode wins over the file: with "accepted" stored, Required still gives
            // Required. Otherwise either answer counts as Obtained, "declined" too; only a null
            // decision asks.
            ConsentStatus = _mode switch
            {
                ConsentMode.Required => ConsentStatus.Required,
                ConsentMode.NotRequired => ConsentStatus.NotRequired,
                _ => _decision is null ? ConsentStatus.Required : ConsentStatus.Obtained,
            };
            completed(null);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        // Unknown passes here as well, so calling this before an Update has completed shows
        // nothing and reports no error.
        if (ConsentStatus != ConsentStatus.Required)
        {
            _engine.MainThread.Post(() => completed(null));
            return;
        }

        if (IsFormShowing)
        {
            _engine.MainThread.Post(() => completed(new FormError(3, "The consent form is already showing")));
            return;
        }

        ShowForm(completed);
    }

    private void ShowForm(Action<FormError?> completed)
    {
        FormsShown++;
        _form = UiFactory.Canvas(_engine, "Consent Form", CanvasSortOrder);
        _engine.KeepAlive(_form.SceneObject);
        var shade = UiFactory.Panel(_form, "Shade", Placement.Fill, new Color(0f, 0f, 0f, 0.6f), modal: true);
        var card = UiFactory.Panel(shade, "Card", Placement.Center(620, 330), new Color(0.97f, 0.97f, 0.95f), 16f);
        UiFactory.Text(card, "Title", Title, Placement.At(UiAnchor.Top, 0, 26, 560, 40), 32f, UiFactory.DarkText).Bold = true;
        var body = UiFactory.Text(card, "Body", "Busway shows ads for its own buses, levels and puzzles, and counts which screens you use to make the game better. Do you agree that we keep and use this information on this computer?", Placement.At(UiAnchor.Top, 0, 80, 540, 130), 19f, UiFactory.DarkText);
        body.Wrap = true;
        // The form is gone and the status is Obtained before the completion is queued, so the
        // caller sees the finished state. A failed write changes neither; it only travels along as
        // the error.
        void Decide(string decision)
        {
            var error = Store(decision);
            _engine.Destroy(_form!.SceneObject);
            _form = null;
            ConsentStatus = ConsentStatus.Obtained;
            _engine.MainThread.Post(() => completed(error));
        }

        UiFactory.Button(card, "Decline", DeclineLabel, Placement.At(UiAnchor.BottomLeft, 40, -28, 240, 56), () => Decide("declined"), new Color(0.45f, 0.47f, 0.52f));
        UiFactory.Button(card, "Accept", AcceptLabel, Placement.At(UiAnchor.BottomRight, -40, -28, 240, 56), () => Decide("accepted"));
    }

    private FormError? Store(string decision)
    {
        // Set before the disk is touched, so the answer holds for this run even if the write
        // fails. EnsureRead cannot overwrite it later, because the form needs the status Required,
        // which is set only after that read.
        _decision = decision;
        if (_path is null)
        {
            return null;
        }

        var json = new JsonObject
        {
            ["decision"] = decision,
            ["decidedAt"] = DateTimeOffset.UtcNow.ToString("O"),
            ["underAgeOfConsent"] = false,
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            File.WriteAllText(temp, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            // The temporary file sits in the same folder, so this is a plain rename: a process
            // killed during the write leaves the previous consent.json whole.
            File.Move(temp, _path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FormError(4, $"The consent decision could not be kept in {_path}: {e.Message}");
        }
    }

    private void EnsureRead()
    {
        if (_read)
        {
            return;
        }

        // Set before the outcome is known, so a missing or damaged file is tried once and logged
        // at most once.
        _read = true;
        if (_path is null)
        {
            return;
        }

        // A named pipe here would block this read (and a headless run waiting for it) for good.
        var read = RegularFile.Read(_path, MaxFileBytes);
        // A missing file is the normal first start, hence no log line.
        if (read.Missing)
        {
            return;
        }

        if (read.Bytes is not { } bytes)
        {
            _engine.Log.Error($"consent: {_path} {read.Problem("a consent file", MaxFileBytes)}; the form will be asked again");
            return;
        }

        try
        {
            if (JsonText.FindBadUtf8(bytes) is { } bad)
            {
                _engine.Log.Error($"consent: {_path} could not be read ({bad}); the form will be asked again");
                return;
            }

            // The JSON parser rejects a byte order mark, so its three bytes are skipped: EF BB BF
            // 7B is parsed from 7B.
            var node = JsonNode.Parse(bytes.AsSpan(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0));
            var decision = node?["decision"]?.GetValue<string>();
            // The match is exact and case-sensitive: "Accepted" becomes null and the form is asked
            // again.
            _decision = decision is "accepted" or "declined" ? decision : null;
            if (_decision is null)
            {
                _engine.Log.Error($"consent: {_path} holds no decision; the form will be asked again");
            }
        }
        catch (JsonException e)
        {
            _engine.Log.Error($"consent: {_path} could not be read ({JsonText.Describe(e)}); the form will be asked again");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Valid JSON of the wrong shape ends here, such as {"decision":5}, where GetValue
            // throws InvalidOperationException. Only the message's first line is kept, so the log
            // entry stays one line.
            _engine.Log.Error($"consent: {_path} could not be read ({e.Message.Split('\n')[0]}); the form will be asked again");
        }
    }
}
