/*
 * Plays sounds by path, keeping one SoundObject with its own AudioSource for each path asked for.
 * playSoundFile finds or creates the entry and attaches a clip at once, or leaves it empty while a
 * Loader streams the file and SoundLoadedWithDataLoader attaches it later. Update then reports
 * start and progress and passes ended sounds to OnCompletePlayingSound, which repeats or finishes
 * them. On a SoundObject, isPlaying means that playback is wanted, and wasPlaying that its start
 * has been reported. Callbacks may stop sounds and so shrink the list, which is why the loops that
 * call them run backwards and check the index again.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// The app's one playback component. A sound is asked for by its path: ".mp3" files on the
/// device are streamed through a <see cref="Loader"/> and decoded as they play; any other path
/// names a clip of the app's resources. Reports the real start, the progress every frame and the
/// end of each sound through its <see cref="SoundObject"/>. Main thread.
/// </summary>
public class SoundController : Component
{
    /// <summary>
    /// Finished and paused sounds stay listed, so asking for them again reuses their source and
    /// clip; StopSound takes them out.
    /// </summary>
    public List<SoundObject> soundObjectsList = new();
    /// <summary>
    /// Clips ready for reuse, found by name; StopSound removes a clip here before freeing it.
    /// </summary>
    public List<AudioClip> audioClipList = new();

    public static SoundController? instance;

    static SoundController() => StaticState.OnReset(() => instance = null);

    protected override void Awake()
    {
        // A destroyed instance does not count, so a new controller can take its place.
        if (instance != null && !instance.IsDestroyed)
        {
            // The first controller wins; a second one from a reloaded scene goes away at once.
            Owner.Destroy();
            return;
        }
        instance = this;
        if (Owner.Parent == null) SceneObject.DontDestroyOnLoad(Owner);
        SoundManager.soundControllerObject = Owner;
        SoundManager.soundController = this;
        soundObjectsList = new List<SoundObject>();
        audioClipList = new List<AudioClip>();
    }

    protected override void Update()
    {
        for (var i = soundObjectsList.Count - 1; i >= 0; i--)
        {
            // If a callback at index 2 of three sounds stops them all, indexes 1 and 0 no longer
            // exist and are skipped.
            if (i >= soundObjectsList.Count) continue;
            var so = soundObjectsList[i];
            var output = so.audioSource;
            // The clip test also protects the end check below: while a file loads, the length is
            // still −1 and a time of 0 would count as the end.
            if (!so.isPlaying || output == null || output.clip == null) continue;
            var t = output.time;
            if (t >= so.optimizedClipLength)
            {
                OnCompletePlayingSound(so);
            }
            else if (so.wasPlaying)
            {
                // The callback may stop this sound, which clears wasPlaying and audioSource, so
                // both are read afresh below instead of relying on the local output.
                so.onPlaying?.Invoke(t);
                // The output stops by itself at its end and returns to the start.
                if (so.wasPlaying && so.audioSource is { isPlaying: false } o && o.time == 0f)
                    OnCompletePlayingSound(so);
            }
            else if (output.isPlaying)
            {
                so.wasPlaying = true;
                so.onPlayStart?.Invoke(so);
            }
            else if (output.clip.isFullyLoaded)
            {
                // Playback is wanted but the output is not running: it is started once the clip is
                // fully loaded, and until then a later frame tries again.
                output.Play();
                so.wasPlaying = true;
                so.onPlayStart?.Invoke(so);
            }
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also ends up here and must not clear the references to
        // the controller in charge.
        if (instance != this) return;
        instance = null;
        SoundManager.soundController = null;
        SoundManager.soundControllerObject = null;
    }

    /// <summary>
    /// Starts the sound from the beginning and returns its entry, the handle for pausing or
    /// stopping it. Asking again for a listed path replaces the callbacks without calling the
    /// earlier onComplete. repeatCount is the number of extra plays: 0 plays once, 2 plays three
    /// times, −1 repeats until stopped.
    /// </summary>
    public SoundObject playSoundFile(string soundPath, SoundObject.OnCompleteFunction? onComplete,
        SoundObject.OnPlayStartFunction? onPlayStart, int repeatCount, float volume)
    {
        ArgumentNullException.ThrowIfNull(soundPath);
        var so = getSoundObject(soundPath);
        if (so == null)
        {
            so = new SoundObject
            {
                soundPath = soundPath,
                optimizedClipLength = -1f,
                isInAppResources = !LMFileManager.FileExists(soundPath),
            };
            soundObjectsList.Add(so);
        }
        else if (so.isPlaying && so.audioSource is { isPlaying: true })
        {
            PauseSound(so);
        }
        so.onPlayStart = onPlayStart;
        so.onComplete = onComplete;
        if (so.audioSource == null) so.audioSource = Owner.AddComponent<AudioSource>();
        else so.audioSource.Stop();
        so.audioSource.spatialBlend = 0f;
        so.audioSource.volume = volume;
        so.audioSource.speed = PlaybackSpeed.Current;
        // Null while an .mp3 is still streaming; isPlaying is set all the same, so that the sound
        // starts once its clip arrives.
        so.audioSource.clip = getAudioClipForSoundObject(so);
        so.isPlaying = true;
        so.wasPlaying = false;
        so.repeatCount = repeatCount;
        if (so.audioSource.clip != null) SetOptimizedClipLengthForSoundObject(so);
        so.audioSource.Play();
        return so;
    }

    /// <summary>Plays <paramref name="soundName"/> once at full volume without callbacks; the parameters are not read.</summary>
    public void playSoundFileWithParamObject(string soundName, PlaySoundParams? parameters) =>
        playSoundFile(soundName, null, null, 0, 1f);

    public void StopAllSounds()
    {
        // Each stop skips the release of unused assets, which then runs once for all of them.
        for (var i = soundObjectsList.Count - 1; i >= 0; i--)
            if (i < soundObjectsList.Count) StopSound(soundObjectsList[i], releaseUnused: false);
        UnusedAssets.Release();
    }

    public void StopSound(string soundPath) => StopSound(getSoundObject(soundPath));

    public void StopSound(SoundObject? soundObject) => StopSound(soundObject, releaseUnused: true);

    public void PauseSound(SoundObject? soundObject)
    {
        if (soundObject == null) return;
        soundObject.audioSource?.Pause();
        // wasPlaying is left alone, so resuming does not report a second start. A sound paused
        // while loading gets its clip but stays silent.
        soundObject.isPlaying = false;
    }

    public void ResumeSound(SoundObject? soundObject)
    {
        if (soundObject == null) return;
        soundObject.isPlaying = true;
        soundObject.audioSource?.Play();
    }

    public void SetVolume(SoundObject? soundObject, float volume)
    {
        if (soundObject?.audioSource != null) soundObject.audioSource.volume = volume;
    }

    public SoundObject? getSoundObject(string soundPath)
    {
        foreach (var so in soundObjectsList)
            if (so.soundPath == soundPath) return so;
        return null;
    }

    private AudioClip? getAudioClipForSoundObject(SoundObject so) =>
        FindClip(so.soundPath) ?? loadSoundFileFromSoundObject(so);

    private AudioClip? loadSoundFileFromSoundObject(SoundObject so)
    {
        if (FindClip(so.soundPath) is { } known) return known;
        if (so.soundPath.EndsWith(".mp3", StringComparison.Ordinal))
        {
            // A sound asked for again while its file still streams keeps the running request.
            if (so.dataLoader != null) return null;
            var loader = Owner.AddComponent<Loader>();
            // Set before loading begins, because the event handlers find their sound by comparing
            // this reference.
            so.dataLoader = loader;
            loader.streamingAudioHandler = new StreamingAudioClipHandler { clipName = so.soundPath };
            loader.audioStreamReadyEvent.Listen(SoundLoadedWithDataLoader);
            loader.errorEvent.Listen(SoundLoadFailedWithDataLoader);
            loader.LoadURL(so.soundPath, LoaderType.StreamingAudio);
            return null;
        }
        var clip = AudioResources.Load(so.soundPath);
        if (clip != null) audioClipList.Add(clip);
        return clip;
    }

    private static void SetOptimizedClipLengthForSoundObject(SoundObject so)
    {
        if (so.audioSource?.clip is not { } clip) return;
        // Rounds down to whole milliseconds, so 2.3456 s becomes 2.345 s and Update sees the end
        // reached slightly early rather than missing it.
        so.optimizedClipLength = MathF.Floor(clip.length * 1000f) / 1000f;
    }

    private void SoundLoadedWithDataLoader(Loader dataLoader)
    {
        for (var i = soundObjectsList.Count - 1; i >= 0; i--)
        {
            if (i >= soundObjectsList.Count) continue;
            var so = soundObjectsList[i];
            if (so.dataLoader != dataLoader) continue;
            if (dataLoader.data?.downloadHandler is DownloadHandlerAudioClip handler && so.audioSource != null)
            {
                var clip = handler.clip;
                // FindClip looks clips up by path, so the clip must carry the path as its name.
                if (clip != null) clip.name = so.soundPath;
                so.audioSource.clip = clip;
            }
            SetOptimizedClipLengthForSoundObject(so);
            if (so.audioSource?.clip is { } loaded)
            {
                audioClipList.Add(loaded);
                // Paused sounds are not started, and a clip not yet fully loaded is left for
                // Update to start.
                if (so.isPlaying && !so.audioSource.isPlaying && loaded.isFullyLoaded)
                {
                    so.audioSource.Play();
                    // Marked before the callback so that Update does not report the start again.
                    so.wasPlaying = true;
                    so.onPlayStart?.Invoke(so);
                }
            }
            dataLoader.Remove();
            so.dataLoader = null;
        }
    }

    private void SoundLoadFailedWithDataLoader(Loader dataLoader)
    {
        Log.Error("SoundLoadedWithDataLoader()");
        Log.Error("dataLoader.url : " + (dataLoader.data?.url ?? dataLoader.url));
        for (var i = soundObjectsList.Count - 1; i >= 0; i--)
        {
            if (i >= soundObjectsList.Count) continue;
            var so = soundObjectsList[i];
            if (so.dataLoader != dataLoader) continue;
            // A stored file that is no MP3 is given up, so that the next update of the book fetches it again.
            if (dataLoader.Error.StartsWith(DownloadHandlerAudioClip.DecodingFailedError, StringComparison.Ordinal) && !so.isInAppResources)
                ContentManager.DiscardDamagedFile(so.soundPath);
            dataLoader.Remove();
            // With the loader cleared, asking for the path again starts a new load; until then
            // Update skips the entry for want of a clip.
            so.dataLoader = null;
        }
    }

    private void OnCompletePlayingSound(SoundObject so)
    {
        var output = so.audioSource;
        if (output == null) return;
        output.time = 0f;
        if (so.repeatCount == -1)
        {
            output.Play();
        }
        else if (so.repeatCount > 0)
        {
            output.Play();
            // wasPlaying stays true, so repeats do not call onPlayStart again.
            so.repeatCount--;
        }
        else
        {
            output.Stop();
            // Both flags are cleared before onComplete, so a callback that plays this sound again
            // does not have its new state overwritten.
            so.isPlaying = false;
            so.wasPlaying = false;
            so.onComplete?.Invoke(so);
        }
    }

    private void StopSound(SoundObject? soundObject, bool releaseUnused)
    {
        // A sound already stopped has no source, so stopping it twice does nothing. onComplete is
        // not called for a stopped sound.
        if (soundObject?.audioSource == null) return;
        var output = soundObject.audioSource;
        output.Stop();
        soundObject.isPlaying = false;
        soundObject.wasPlaying = false;
        if (output.clip is { } clip)
        {
            audioClipList.Remove(clip);
            if (soundObject.isInAppResources) AudioResources.Unload(clip);
            else clip.Release();
        }
        if (soundObject.dataLoader != null)
        {
            // Stopping in mid-load drops the loader as well, so its events no longer match this
            // sound.
            soundObject.dataLoader.Remove();
            soundObject.dataLoader = null;
        }
        soundObjectsList.Remove(soundObject);
        SceneObject.DestroyImmediate(output);
        soundObject.audioSource = null;
        if (releaseUnused) UnusedAssets.Release();
    }

    private AudioClip? FindClip(string name)
    {
        foreach (var clip in audioClipList)
            if (clip.name == name) return clip;
        return null;
    }
}
