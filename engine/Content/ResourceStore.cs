using System.Collections;
using System.Text;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Built-in resources under the content folder, addressed by path without extension
/// ("AppConfig/STORE_GOOGLEPLAY", "art/items/hair_bob"). A path that would leave the folder is
/// refused. Sprites and templates are cached; <see cref="UnloadUnused"/> frees the sprites that
/// nothing in the scene or the loaded templates refers to.
/// </summary>
public sealed partial class ResourceStore
{
    static readonly string[] TextExt = { ".json", ".txt", ".yaml", ".yml", ".csv", ".xml", ".md", "" };
    static readonly string[] SpriteExt = { ".svg", ".png", ".jpg", ".jpeg" };
    static readonly string[] TemplateExt = { ".yaml", ".yml" };
    static readonly string[] AudioExt = { ".ogg", ".wav", ".mp3" };

    readonly EngineHost? _host;
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    readonly System.Collections.Concurrent.ConcurrentDictionary<Sprite, byte> _failed = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> _audio = new(StringComparer.Ordinal);
    readonly HashSet<string> _loadingTemplates = new(StringComparer.Ordinal);
    readonly string _realRoot;

    /// <summary>A store over the content folder <paramref name="root"/>; <paramref name="host"/>, when given, receives its log lines (else the current host's log).</summary>
    public ResourceStore(string root, EngineHost? host = null)
    {
        Root = Path.GetFullPath(root);
        _host = host;
        try { _realRoot = RealPath(Root, 0); }
        catch (Exception ex) when (ex is IOException or ResourcePathException) { _realRoot = Root; }
    }

    /// <summary>Full path of the content folder; every resource path is resolved inside it.</summary>
    public string Root { get; }

    /// <summary>Raster pixels per vector unit; the window sets it from its pixel density and size.</summary>
    public float RasterScale { get; set; } = 1f;
    /// <summary>
    /// How much closer than its resting size the camera may bring art, which <see cref="RasterScale"/>
    /// includes; art whose meta says it is never zoomed (the interface) is made at the raster scale
    /// over this, so it is not made finer than it is ever shown.
    /// </summary>
    public float ZoomHeadroom { get; set; } = 1f;

    /// <summary>How many sprites are held in memory by path (loaded or waiting to be drawn first).</summary>
    public int CachedSpriteCount => _sprites.Count;

    /// <summary>Loads and compiles the vector-art reader on a pool thread (call it early in a start: the first frame's pictures then need only their own work).</summary>
    public static void WarmUpPictureReader() => SpriteImport.WarmUp();

    /// <summary>Longest side in pixels of a picture that covers its whole canvas (a background); 0 for no limit. The window sets it from its size.</summary>
    public int OpaqueMaxSide { get; set; }

    /// <summary>Rasterised pictures kept on disk between runs; none when null.</summary>
    public SpriteCache? Cache
    {
        get => _cache;
        // the cache says what it finds in its host's log, from whichever thread makes the picture
        set { _cache = value; if (value != null) value.Log ??= _host?.Log; }
    }
    SpriteCache? _cache;

    /// <summary>The file behind a resource path, or null. Throws <see cref="ResourcePathException"/> for a path that leaves the folder.</summary>
    public string? ResolveFile(string path, IReadOnlyList<string> extensions)
    {
        var rel = Normalize(path);
        var baseFull = Path.GetFullPath(Path.Combine(Root, rel));
        EnsureInside(baseFull, path);
        foreach (var ext in extensions)
        {
            var f = baseFull + ext;
            if (File.Exists(f)) { EnsureReallyInside(f, path); return f; }
        }
        // the path may already carry its extension
        if (Path.HasExtension(baseFull) && File.Exists(baseFull)) { EnsureReallyInside(baseFull, path); return baseFull; }
        return null;
    }

    /// <summary>Refuses a file reached through a symbolic link (of the file or of any folder above it) that leads outside.</summary>
    void EnsureReallyInside(string full, string original)
    {
        string real;
        try { real = RealPath(full, 0); }
        catch (IOException ex) { throw new ResourcePathException($"Resource path '{original}' cannot be resolved: {ex.Message}"); }
        if (!IsUnder(real, _realRoot)) throw new ResourcePathException($"Resource path '{original}' leaves the content folder.");
    }

    /// <summary>The path with every symbolic link along it followed.</summary>
    static string RealPath(string full, int depth)
    {
        if (depth > 32) throw new ResourcePathException("Too many symbolic links.");
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is string target)
                next = RealPath(Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target)), depth + 1);
            current = next;
        }
        return current;
    }

    static bool IsUnder(string full, string root)
    {
        var r = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(r, StringComparison.Ordinal);
    }

    static string Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ResourcePathException("Empty resource path.");
        if (path.IndexOf('\0') >= 0) throw new ResourcePathException("Resource path contains a NUL character.");
        var p = path.Replace('\\', '/').Trim();
        if (p.StartsWith('/') || Path.IsPathRooted(p) || (p.Length > 1 && p[1] == ':'))
            throw new ResourcePathException($"Resource path '{path}' is absolute; resource paths are relative to the content folder.");
        foreach (var seg in p.Split('/'))
            if (seg == "..") throw new ResourcePathException($"Resource path '{path}' leaves the content folder.");
        return p;
    }

    void EnsureInside(string full, string original)
    {
        if (!IsUnder(full, Root)) throw new ResourcePathException($"Resource path '{original}' leaves the content folder.");
    }

    T? Guard<T>(string path, Func<T?> load) where T : class
    {
        try { return load(); }
        catch (ResourcePathException ex) { Log.Error("Resources: " + ex.Message); return null; }
    }

    /// <summary>True if a text, picture or sound resource exists at <paramref name="path"/> (extension optional); false for a path leaving the content folder.</summary>
    public bool Exists(string path) => Guard(path, () => ResolveFile(path, TextExt.Concat(SpriteExt).Concat(AudioExt).ToArray())) != null;

    /// <summary>Text of a resource, or null when there is none.</summary>
    public string? LoadText(string path) => Guard(path, () =>
    {
        var f = ResolveFile(path, TextExt);
        return f == null ? null : File.ReadAllText(f, Encoding.UTF8);
    });

    /// <summary>Raw bytes of the file at <paramref name="path"/> (exact name first, then with a known extension); null when there is none.</summary>
    public byte[]? LoadBytes(string path) => Guard(path, () =>
    {
        var f = ResolveFile(path, Array.Empty<string>()) ?? ResolveFile(path, TextExt.Concat(SpriteExt).Concat(AudioExt).ToArray());
        return f == null ? null : File.ReadAllBytes(f);
    });

    /// <summary>A sprite by path, made now; null (and an error in the log) when the picture cannot be read.</summary>
    public Sprite? LoadSprite(string path)
    {
        var s = LoadSpriteDeferred(path);
        if (s == null) return null;
        s.EnsureLoaded();
        return _failed.ContainsKey(s) ? null : s;
    }

    /// <summary>
    /// A sprite by path that is made when first drawn or measured (scene and template files refer to
    /// pictures this way, so start-up does not depend on how many pictures the wardrobe holds). A
    /// picture that turns out unreadable then is logged and shows as a clear pixel.
    /// </summary>
    public Sprite? LoadSpriteDeferred(string path) => Guard(path, () =>
    {
        var key = Normalize(path);
        lock (_sprites) if (_sprites.TryGetValue(key, out var cached)) return cached;
        var f = ResolveFile(path, SpriteExt);
        if (f == null) return null;
        var name = Path.GetFileNameWithoutExtension(f);
        var isSvg = f.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
        var cache = Cache;
        var log = _host?.Log;
        bool neverDraws = _host?.Options.NoDrawing == true;
        Sprite? s = null;
        s = new Sprite(name, () =>
        {
            try
            {
                // at the scale of when it is made: after a display-scale change it is made again at the new one
                var made = isSvg ? SpriteImport.MakeSvg(f, name, RasterScale, cache, opaqueMaxSide: OpaqueMaxSide, unzoomedScale: RasterScale / ZoomHeadroom) : SpriteImport.MakeBitmap(f, name);
                Interlocked.Increment(ref _madeCount);
                // a host that never draws needs the shape only (sizes, hit tests): the colours go at once
                if (neverDraws && made.texture.dropPixelsAfterUpload) made.texture.DropCpuPixels();
                return made;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // a damaged picture is a content fault: logged, never a crash of the frame that first shows it
                // (the picture reader fails in many ways on odd files, not only with the usual exceptions)
                var text = $"Resources: sprite '{path}' could not be loaded: {ex.Message}";
                if (log != null) log.Write(LogLevel.Error, text); else Log.Error(text);
                _failed.TryAdd(s!, 0);
                var clear = new Texture(name, 1, 1, new byte[4]);
                return new SpriteData(clear, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
            }
        }) { resourcePath = key };
        lock (_sprites)
        {
            if (_sprites.TryGetValue(key, out var other)) return other;
            _sprites[key] = s;
        }
        return s;
    });

    /// <summary>Every sprite stored at a path: the picture itself, or all pictures in that folder (by name).</summary>
    public Sprite[] LoadAllSprites(string path)
    {
        string dir;
        try
        {
            var rel = Normalize(path);
            dir = Path.GetFullPath(Path.Combine(Root, rel));
            EnsureInside(dir + Path.DirectorySeparatorChar, path);
            if (Directory.Exists(dir)) EnsureReallyInside(dir + Path.DirectorySeparatorChar + ".", path);
        }
        catch (ResourcePathException ex) { Log.Error("Resources: " + ex.Message); return Array.Empty<Sprite>(); }
        var one = LoadSprite(path);
        if (one != null) return new[] { one };
        if (!Directory.Exists(dir)) return Array.Empty<Sprite>();
        var result = new List<Sprite>();
        foreach (var f in Directory.GetFiles(dir).OrderBy(x => x, StringComparer.Ordinal))
        {
            if (!SpriteExt.Contains(Path.GetExtension(f).ToLowerInvariant())) continue;
            var rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
            var s = LoadSprite(rel[..^Path.GetExtension(rel).Length]);
            if (s != null) result.Add(s);
        }
        return result.ToArray();
    }

    /// <summary>Decodes encoded picture bytes into a sprite of the given pixels-per-unit.</summary>
    public static Sprite? DecodeSprite(byte[] bytes, string name, float pixelsPerUnit = 100)
    {
        var t = SpriteImport.DecodeBytes(bytes, name);
        return t == null ? null : Sprite.FromTexture(t, pixelsPerUnit);
    }

    /// <summary>
    /// An object template (not in any scene); copy it with <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/>.
    /// A template file with a fault is logged (file, line, problem) and answers null.
    /// </summary>
    public SceneObject? LoadTemplate(string path)
    {
        try { return LoadTemplateOrThrow(path); }
        catch (SceneLoadException ex) { Log.Error("Resources: template '" + path + "' could not be loaded: " + ex.Message); return null; }
    }

    /// <summary>As <see cref="LoadTemplate"/>, but a fault in the file is thrown (scene files report it with their own place).</summary>
    internal SceneObject? LoadTemplateOrThrow(string path) => Guard(path, () =>
    {
        var key = Normalize(path);
        if (_templates.TryGetValue(key, out var t))
        {
            if (t.isTemplateUnread) ReadUnread(t, throwOnFault: true);
            return t;
        }
        BeginLoad();
        try { return LoadTemplateFileOf(path, key); }
        finally { EndLoad(); }
    });

    SceneObject? LoadTemplateFileOf(string path, string key)
    {
        SceneObject t;
        var ahead = TakeReadAhead(key);
        var f = ahead?.File ?? ResolveFile(path, TemplateExt);
        if (f == null) return null;
        if (!_loadingTemplates.Add(key)) throw new SceneLoadException(f, 0, $"template '{key}' refers to itself");
        try
        {
            t = SceneLoader.LoadTemplateFile(f, this, ahead?.Root());
        }
        finally { _loadingTemplates.Remove(key); }
        _templates[key] = t;
        return t;
    }

    /// <summary>A template file read and parsed on a pool thread before it is needed; whoever comes first does the work.</summary>
    sealed class ReadAheadFile
    {
        readonly ResourceStore _store;
        readonly string _key;
        int _claimed;
        readonly ManualResetEventSlim _done = new();
        YamlDotNet.RepresentationModel.YamlMappingNode? _root;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? _fault;
        public string? File { get; private set; }

        public ReadAheadFile(ResourceStore store, string key) { _store = store; _key = key; }

        public void Work()
        {
            if (Interlocked.Exchange(ref _claimed, 1) != 0) return;
            try
            {
                File = _store.ResolveFile(_key, TemplateExt);
                if (File != null) _root = SceneLoader.ParseFile(File);
            }
            catch (Exception ex) { _fault = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex); }
            finally { _done.Set(); }
        }

        /// <summary>Done here when no pool thread has started it, else waited for.</summary>
        public ReadAheadFile Finish()
        {
            Work();
            _done.Wait();
            _fault?.Throw();
            return this;
        }

        public YamlDotNet.RepresentationModel.YamlMappingNode? Root() => _root;
    }

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, ReadAheadFile> _readAhead = new(StringComparer.Ordinal);

    /// <summary>Starts reading and parsing, on pool threads, the template files a file being loaded is about to load.</summary>
    internal void ReadAhead(List<string> paths)
    {
        foreach (var path in paths)
        {
            string key;
            try { key = Normalize(path); }
            catch (ResourcePathException) { continue; } // refused when it is really loaded
            if (_templates.ContainsKey(key) || _readAhead.ContainsKey(key)) continue;
            var job = new ReadAheadFile(this, key);
            if (_readAhead.TryAdd(key, job)) ThreadPool.QueueUserWorkItem(static j => j.Work(), job, preferLocal: false);
        }
    }

    ReadAheadFile? TakeReadAhead(string key) => _readAhead.TryRemove(key, out var job) ? job.Finish() : null;

    int _loadsUnderWay;

    /// <summary>Around a whole load: what was read ahead and not used is dropped at its end, so a file changed later is read again.</summary>
    internal void BeginLoad() => _loadsUnderWay++;

    internal void EndLoad()
    {
        if (--_loadsUnderWay == 0 && _loadingTemplates.Count == 0) _readAhead.Clear();
    }

    /// <summary>
    /// The template at <paramref name="path"/> as it stands: when it has not been read yet, an unread
    /// one (named after the file, holding an empty <paramref name="component"/>) that is read on
    /// first need. A path that leaves the folder is refused now; a missing file is found at reading.
    /// </summary>
    internal SceneObject TemplateOrUnread(string path, Type component)
    {
        var key = Normalize(path);
        if (_templates.TryGetValue(key, out var t))
        {
            // an unread template asked for with another component is read now: its file says what it has
            if (t.isTemplateUnread && !HasExactly(t, component)) ReadUnread(t, throwOnFault: true);
            return t;
        }
        var slash = key.LastIndexOf('/');
        t = new SceneObject(key[(slash + 1)..]) { _unreadIn = this, _unreadPath = key };
        if (component != typeof(Transform))
        {
            var c = (Component)Activator.CreateInstance(component, nonPublic: true)!;
            c.sceneObject = t;
            t._components.Add(c);
        }
        _templates[key] = t;
        return t;
    }

    static bool HasExactly(SceneObject o, Type type)
    {
        foreach (var c in o._components) if (c.GetType() == type) return true;
        return false;
    }

    /// <summary>Reads an unread template's file into it. A fault is thrown or logged; either way it is not tried again.</summary>
    internal bool ReadUnread(SceneObject t, bool throwOnFault)
    {
        var key = t._unreadPath!;
        t._unreadIn = null;
        t._unreadPath = null;
        try
        {
            var f = ResolveFile(key, TemplateExt) ?? throw new SceneLoadException(Path.Combine(Root, key), 0, $"no template '{key}'");
            if (!_loadingTemplates.Add(key)) throw new SceneLoadException(f, 0, $"template '{key}' refers to itself");
            BeginLoad();
            try { SceneLoader.ReadTemplateFileInto(f, this, t); }
            finally { _loadingTemplates.Remove(key); EndLoad(); }
            return true;
        }
        catch (Exception ex) when (ex is SceneLoadException or ResourcePathException)
        {
            if (throwOnFault) throw;
            var text = "Resources: template '" + key + "' could not be read: " + ex.Message;
            if (_host != null) _host.Log.Write(LogLevel.Error, text); else Log.Error(text);
            return false;
        }
    }

    /// <summary>A sound by path (extension optional), read once and kept; null when there is none or it cannot be read.</summary>
    public AudioClip? LoadAudio(string path) => Guard(path, () =>
    {
        var key = Normalize(path);
        if (_audio.TryGetValue(key, out var c)) return c;
        var f = ResolveFile(path, AudioExt);
        if (f == null) return null;
        c = new AudioClip(Path.GetFileNameWithoutExtension(f), f, AudioLength.Estimate(f));
        _audio[key] = c;
        return c;
    });

    /// <summary>
    /// Frees every cached sprite that no component in the scene or in a loaded template refers to, from
    /// any of its fields (private ones too: a sprite kept aside for later must not lose its pixels). Returns how many.
    /// </summary>
    public int UnloadUnused()
    {
        var used = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Mark(object? value, int depth)
        {
            if (value == null || depth > 6) return;
            switch (value)
            {
                case Sprite s: used.Add(s); return; // its texture is not asked for: that would make the picture
                case Texture t: used.Add(t); return;
                case string or SceneObject or Component or Delegate: return;
            }
            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum) return;
            if (!type.IsValueType && !visited.Add(value)) return;
            if (value is IEnumerable e)
            {
                foreach (var x in e) Mark(x, depth + 1);
                return;
            }
            if (type.IsValueType || SerializedFields.IsPlainRecord(type))
                foreach (var f in AllFields(type)) Mark(f.GetValue(value), depth + 1);
        }
        void MarkObject(SceneObject o) => o.Walk(x =>
        {
            foreach (var c in x.components)
                foreach (var f in AllFields(c.GetType())) Mark(f.GetValue(c), 0);
        });
        if (_host != null) foreach (var r in _host.Scene.roots) MarkObject(r);
        foreach (var t in _templates.Values) MarkObject(t);

        int freed = 0;
        KeyValuePair<string, Sprite>[] all;
        lock (_sprites) all = _sprites.ToArray();
        foreach (var (key, sprite) in all)
        {
            if (used.Contains(sprite) || (sprite.isLoaded && used.Contains(sprite.texture))) continue;
            lock (_sprites) _sprites.Remove(key);
            if (_host != null && sprite.isLoaded) _host.Render.QueueRelease(sprite.texture);
            freed++;
        }
        // what is still referenced but not on screen lets its pixels go after the next drawn frame
        ReleaseUnshown();
        return freed;
    }

    bool _releaseUnshown;
    int _madeSeen, _madeCount;
    readonly List<Sprite> _unshown = new();
    static readonly Comparison<Sprite> s_oldestFirst = static (a, b) => a.lastDrawnFrame.CompareTo(b.lastDrawnFrame);

    /// <summary>Bytes of made pictures (as uploaded) kept although not shown, so going back to a group does not make them again.</summary>
    public long PictureBudgetBytes { get; set; } = 64L << 20;

    // the colours, wherever they are kept (main memory, or the GPU's once uploaded); a host that
    // never draws keeps no colours, only the hit mask
    long Bytes(Texture t) => _host?.Options.NoDrawing == true ? t.cpuBytes : (long)t.width * t.height * 4;

    /// <summary>Bytes the made pictures hold: what the budget counts.</summary>
    public long MadePictureBytes
    {
        get
        {
            long total = 0;
            lock (_sprites)
                // pairs, not Values: a frame allocates nothing
                foreach (var (_, sprite) in _sprites)
                    if (sprite.isLoaded) total += Bytes(sprite.texture);
            return total;
        }
    }
    const long AggressiveCollectBytes = 32L << 20;

    /// <summary>
    /// After the next drawn frame, lets go of pictures that frame did not show and that can be made
    /// again (from the disk cache, in a few milliseconds, when next needed): the longest unseen first,
    /// until what stays made fits <see cref="PictureBudgetBytes"/>.
    /// </summary>
    public void ReleaseUnshown() => _releaseUnshown = true;

    /// <summary>Called by the host after each drawn frame.</summary>
    internal void AfterFrameDrawn(int frame)
    {
        SettleAfterFrame();
        // pictures made since the last look (by drawing, by layout, by hit tests) may have gone past the budget
        if (!_releaseUnshown && Volatile.Read(ref _madeCount) != _madeSeen)
        {
            _madeSeen = Volatile.Read(ref _madeCount);
            _releaseUnshown = MadePictureBytes > PictureBudgetBytes;
        }
        if (!_releaseUnshown) return;
        _releaseUnshown = false;
        long total = 0;
        lock (_sprites)
        {
            foreach (var sprite in _sprites.Values)
            {
                if (!sprite.isLoaded) continue;
                total += Bytes(sprite.texture);
                if (sprite.canReload && !sprite.pinned && sprite.lastDrawnFrame != frame) _unshown.Add(sprite);
            }
        }
        _unshown.Sort(s_oldestFirst);
        long released = 0;
        foreach (var sprite in _unshown)
        {
            if (total <= PictureBudgetBytes) break;
            if (sprite.Evict() is not { } t) continue;
            long bytes = Bytes(t);
            total -= bytes;
            released += bytes;
            _host?.Render.QueueRelease(t);
        }
        _unshown.Clear();
        // After a big release (another character) the collector is asked to hand the freed pixel
        // buffers back to the system; left alone it keeps them committed for a long while.
        if (released >= AggressiveCollectBytes) { GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true); _allocatedAtSettle = GC.GetTotalAllocatedBytes(); }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo[]> s_allFields = new();

    /// <summary>Every instance field of a type and its bases, whatever its visibility.</summary>
    static System.Reflection.FieldInfo[] AllFields(Type type) => s_allFields.GetOrAdd(type, static t =>
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        var list = new List<System.Reflection.FieldInfo>();
        for (var x = t; x != null && x != typeof(object); x = x.BaseType) list.AddRange(x.GetFields(flags));
        return list.ToArray();
    });

    /// <summary>Drops cached templates (they are loaded again on the next request).</summary>
    public void ForgetTemplates() { _templates.Clear(); _readAhead.Clear(); }
}

static class AudioLength
{
    /// <summary>Length of a PCM WAV file from its header; other formats report 0 (unknown).</summary>
    public static float Estimate(string file)
    {
        try
        {
            if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return 0;
            using var br = new BinaryReader(File.OpenRead(file));
            if (new string(br.ReadChars(4)) != "RIFF") return 0;
            br.ReadInt32();
            if (new string(br.ReadChars(4)) != "WAVE") return 0;
            int byteRate = 0;
            while (br.BaseStream.Position + 8 <= br.BaseStream.Length)
            {
                var id = new string(br.ReadChars(4)); var size = br.ReadInt32();
                if (id == "fmt ") { br.ReadInt16(); br.ReadInt16(); br.ReadInt32(); byteRate = br.ReadInt32(); br.BaseStream.Seek(size - 12, SeekOrigin.Current); }
                else if (id == "data") return byteRate > 0 ? (float)size / byteRate : 0;
                else br.BaseStream.Seek(size, SeekOrigin.Current);
            }
        }
        catch (IOException) { }
        return 0;
    }
}
