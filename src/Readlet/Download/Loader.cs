using System.Globalization;
using System.Text;
using Platform.Core;
using Platform.Logging;
using Platform.Networking;
using Platform.Timing;

namespace LUMO.Readlet;

/// <summary>
/// Fetches one address: a catalogue or a content file from the content server, or a local audio
/// file that plays while it streams in. A short-lived component: its owner adds it, adds its
/// listeners, calls <see cref="LoadURL"/>, and calls <see cref="Remove"/> when the request ended.
/// The request runs inside the platform's HTTP client; the loader looks at it once per frame and
/// raises its events from that step, on the main thread. Disabling the component suspends the
/// events and the time-out while the transfer itself goes on (how an update is paused).
/// </summary>
public class Loader : Component
{
    /// <summary>The failure text of a transfer that stood still too long.</summary>
    public const string TimedOutError = "Loader timed out";

    private LoaderType _currentLoaderType = LoaderType.Bytes;

    /// <summary>The running request; its response handler holds the received bytes and text, or the streamed clip.</summary>
    public HttpRequest? data;

    /// <summary>A free identifier, not used by the app.</summary>
    public string? id;

    /// <summary>True from the start of a request until it completed, failed or timed out.</summary>
    public bool isLoading;

    /// <summary>The name of the file being fetched; set by the update controller and read back when it completes.</summary>
    public string fileName = "";

    /// <summary>The address as requested ("file://" added for a bare path, not escaped).</summary>
    public string url = "";

    /// <summary>Every frame while a <see cref="LoaderType.Bytes"/> request runs.</summary>
    public LoaderEvent progressEvent = new();

    /// <summary>Once, when a <see cref="LoaderType.Bytes"/> request has finished without error.</summary>
    public LoaderEvent completeEvent = new();

    /// <summary>Every frame once a streamed clip can be played, until the loader is removed.</summary>
    public LoaderEvent audioStreamReadyEvent = new();

    /// <summary>Once, when the request reports an error or times out.</summary>
    public LoaderEvent errorEvent = new();

    /// <summary>How long, in seconds of frame time, the progress may stand still before the request counts as failed.</summary>
    public float maxTimeGoneBeforeTimeOut = 25f;

    public float timeOutLeft;
    public float lastProgress;
    public bool timeOutError;

    /// <summary>
    /// Where a <see cref="LoaderType.Bytes"/> request stores its body; none keeps it in memory. Set
    /// before <see cref="LoadURL"/>. The body goes straight to the disk (a temporary name, renamed
    /// into place when complete), so large files never sit in memory; the folder must exist.
    /// </summary>
    public string? targetFilePath;

    /// <summary>Decides, before a body for <see cref="targetFilePath"/> is put in place, whether it is the file; a refused body is a failed request. Set before <see cref="LoadURL"/>.</summary>
    public IBodyCheck? targetFileCheck;

    /// <summary>
    /// Keeps a body for <see cref="targetFilePath"/> that was cut short (lost connection, quit, full
    /// disk) for the next loader of that path, which asks only for the rest. Set before <see cref="LoadURL"/>.
    /// </summary>
    public bool resumeTargetFile;

    /// <summary>The handler that turns a <see cref="LoaderType.StreamingAudio"/> body into a clip; set by the audio playback before <see cref="LoadURL"/>.</summary>
    public DownloadHandler? streamingAudioHandler;

    // Bodies without an announced length keep their progress at 0 until done; the byte count
    // shows that such a transfer still moves.
    private long _lastBytes;

    public string Url => url;

    /// <summary>The request's error text; "Loader timed out" after the time-out; otherwise "".</summary>
    public string Error
    {
        get
        {
            if (data?.error is { Length: > 0 } error)
                return error;
            return timeOutError ? TimedOutError : "";
        }
    }

    /// <summary>The request's download progress, 0 to 1.</summary>
    public float Progress => data?.downloadProgress ?? 0f;

    /// <summary>Whether the request has finished.</summary>
    public bool IsDone => data?.isDone ?? false;

    protected override void Update()
    {
        var request = data;
        if (request == null || !isLoading)
            return;

        if (request.error is { Length: > 0 })
        {
            Log.Error("Error data.downloadHandler : " + request.downloadHandler);
            isLoading = false;
            errorEvent.Invoke(this);
            return;
        }

        if (_currentLoaderType == LoaderType.Bytes)
        {
            var done = request.isDone;
            isLoading = !done;
            if (done)
            {
                completeEvent.Invoke(this);
            }
            else
            {
                progressEvent.Invoke(this);
                // A listener may have removed the loader.
                if (data == request)
                    CheckForTimeOut(request.downloadProgress, request.downloadedBytes);
            }
            return;
        }

        if (request.downloadedBytes == 0)
            return;
        if (request.downloadHandler is IStreamingAudioHandler { HasPlayableClip: true })
            audioStreamReadyEvent.Invoke(this);
    }

    protected override void OnDestroy()
    {
        ReleaseRequest();
    }

    /// <summary>Starts the request. Web addresses are posted with a fresh random number; anything else is read as a local file.</summary>
    public void LoadURL(string url, LoaderType loaderType)
    {
        ArgumentNullException.ThrowIfNull(url);
        _currentLoaderType = loaderType;

        var isWeb = url.Contains("http://", StringComparison.Ordinal) || url.Contains("https://", StringComparison.Ordinal);
        if (!isWeb && !url.Contains("file://", StringComparison.Ordinal))
            url = "file://" + url;
        this.url = url;
        var escaped = EscapeUriString(url);

        HttpRequest request;
        var resuming = isWeb && loaderType == LoaderType.Bytes && targetFilePath != null && resumeTargetFile
            && DownloadHandlerFile.ResumableLength(targetFilePath) > 0;
        if (resuming)
        {
            // Servers answer a range only to a GET (a static server answers a POST of a file, if at
            // all, with the whole file), so the rest of a cut file is asked for with one.
            request = HttpRequest.Get(escaped + (escaped.Contains('?') ? "&random=" : "?random=") + NextRandomText());
        }
        else if (isWeb)
        {
            // Two fresh numbers keep caches between the device and the server from answering.
            var form = "?random=" + NextRandomText();
            var query = (escaped.Contains('?') ? "&random=" : "?random=") + NextRandomText();
            request = HttpRequest.Post(escaped + query, Encoding.UTF8.GetBytes(form), "application/x-www-form-urlencoded");
        }
        else
        {
            request = HttpRequest.Get(escaped);
        }

        if (loaderType == LoaderType.StreamingAudio)
        {
            request.downloadHandler = streamingAudioHandler ??= new StreamingAudioClipHandler();
        }
        else if (targetFilePath != null)
        {
            request.downloadHandler = new DownloadHandlerFile(targetFilePath, targetFileCheck, resumeTargetFile);
        }

        ReleaseRequest();
        data = request;
        _lastBytes = 0;
        lastProgress = 0f;
        request.Send();
        timeOutError = false;
        isLoading = true;
        timeOutLeft = maxTimeGoneBeforeTimeOut;
    }

    /// <summary>Ends the loader: releases the request, drops the listeners and destroys the component at once.</summary>
    public void Remove()
    {
        ReleaseRequest();
        progressEvent.RemoveAllListeners();
        completeEvent.RemoveAllListeners();
        errorEvent.RemoveAllListeners();
        if (!IsDestroyed)
            SceneObject.DestroyImmediate(this);
    }

    /// <summary>Counts down while the progress stands still; fires the error once it ran out.</summary>
    public void CheckForTimeOut(float progress) => CheckForTimeOut(progress, _lastBytes);

    private void CheckForTimeOut(float progress, long bytes)
    {
        if (progress != lastProgress || bytes != _lastBytes)
        {
            timeOutLeft = maxTimeGoneBeforeTimeOut;
        }
        else
        {
            timeOutLeft -= Time.DeltaTime;
            if (timeOutLeft <= 0f)
            {
                isLoading = false;
                timeOutError = true;
                lastProgress = progress;
                errorEvent.Invoke(this);
                return;
            }
        }
        lastProgress = progress;
        _lastBytes = bytes;
    }

    private void ReleaseRequest()
    {
        var request = data;
        data = null;
        request?.Dispose();
    }

    private static string NextRandomText() =>
        // Invariant digits: a decimal comma would change the meaning of the form and the query.
        Random.Shared.NextSingle().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Percent-encodes what may not appear in a URI (spaces, non-ASCII letters, quotes, …) and keeps
    /// reserved characters and existing escapes, so an address from a catalogue is sent as meant.
    /// </summary>
    internal static string EscapeUriString(string text)
    {
        StringBuilder? escaped = null;
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c < 128 && IsAllowedInUri(c))
            {
                escaped?.Append(c);
                continue;
            }
            escaped ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
            int length;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                length = Encoding.UTF8.GetBytes(text.AsSpan(i, 2), utf8);
                i++;
            }
            else
            {
                length = Encoding.UTF8.GetBytes(text.AsSpan(i, 1), utf8);
            }
            foreach (var b in utf8[..length])
                escaped.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return escaped?.ToString() ?? text;
    }

    private static bool IsAllowedInUri(char c) =>
        char.IsAsciiLetterOrDigit(c) || "-._~:/?#[]@!$&'()*+,;=%".Contains(c);
}
