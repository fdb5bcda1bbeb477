using Pawpath.App.Hooks;
using Pawpath.Engine;
using Pawpath.Engine.Raylib;

namespace Pawpath.App;

public static class Program
{
    /// <summary>Another instance holds the data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        var (options, error) = AppOptions.Parse(args);
        if (options is null || options.Help || options.ShowVersion) ParentConsole.Borrow();
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(VersionLine);
            return 0;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        Log.OpenFile(Path.Combine(dataDir, "pawpath.log"));
        // Held until the process ends: a second instance on this folder would write over this one's saves.
        using var folderLock = DataFolderLock.Acquire(dataDir);
        if (folderLock.Result == DataFolderLock.Outcome.HeldElsewhere)
        {
            Log.Error($"Pawpath is already running with this folder ({dataDir}); close it first, or start with another --data-dir.");
            Log.CloseFile();
            return AlreadyRunningExitCode;
        }
        Log.Info($"Pawpath starting; data folder {dataDir}");
        Preferences.Open(dataDir);
        // What the game is handed at boot: its folders, and the servers once they are known.
        var boot = new GameBootContext { dataFolder = dataDir, developerShortcuts = options.Developer };
        var payCenter = new PayCenterBoot(boot.payCenter);
        if (payCenter.Start(options.Settings, dataDir) is { } payCenterError)
        {
            Log.Error(payCenterError);
            Console.Error.WriteLine("Pawpath cannot start: " + payCenterError);
            Log.CloseFile();
            return 2;
        }

        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibBackendOptions
            {
                IconPath = FindIcon(),
                Width = options.Window?.Width,
                Height = options.Window?.Height,
                // The window opens where it was closed, unless the command line gives its size.
                Placement = options.Window is null ? WindowMemory.Load(dataDir) : null,
                PrefetchPictures = StartPictures(),
            });
        }
        catch (WindowUnavailableException e)
        {
            Log.Error(e.Message);
            payCenter.Stop();
            Log.CloseFile();
            return 1;
        }

        using (backend)
        using (var engine = new GameHost(backend, new GameHostOptions
        {
            Seed = options.Seed,
            SkipUnchangedFrames = !options.DrawEveryFrame,
            // For comparisons: every drawn frame redraws the whole window instead of only what changed.
            RetainCanvas = Environment.GetEnvironmentVariable("PAWPATH_FULL_REDRAW") != "1",
        }))
        {
            if (FrameStats.Requested) FrameStats.Attach(engine);
            var started = false;
            engine.FrameEnded += _ =>
            {
                if (started) return;
                started = true;
                Task.Run(() =>
                {
                    // The start's garbage (decoded pictures, the atlas's staging blocks, scene building) is most of
                    // the managed heap; collected once (1 to 3 ms), it hands back 2 to 3 MB of working set, about
                    // twice what an ordinary compacting collection does.
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    payCenter.StartSandbox();
                });
            };
            if (options.Frames is { } frames)
            {
                var count = 0;
                engine.FrameEnded += e =>
                {
                    if (++count < frames) return;
                    if (options.Screenshot is { } shot)
                    {
                        if (e.Backend.Window.SaveScreenshot(shot)) Log.Info($"Screenshot written to {Path.GetFullPath(shot)}");
                        else Log.Error($"Could not write the screenshot {shot}");
                    }
                    e.Quit();
                };
            }
            GameBoot.Start(engine, options, boot);
            engine.Run();
            WindowMemory.Save(dataDir, backend.Window.NormalPlacement);
            Log.Info("Pawpath closing");
        }
        // The checkout window goes with the app.
        Pawpath.Platform.WebView.ChromiumWebView.CloseAll(TimeSpan.FromSeconds(3));
        payCenter.Stop();
        Log.Info("Pawpath closed");
        Log.CloseFile();
        return 0;
    }

    /// <summary>What --version prints.</summary>
    public static string VersionLine => "Pawpath " + GameVersion.current;

    /// <summary>The pictures the first scenes show, decoded while the window opens.</summary>
    private static string[] StartPictures()
    {
        var root = ResourceRegistry.FindAssetRoot();
        // A missing folder is dropped before GetFiles, which would throw on it; with none present
        // the array is empty.
        return new[] { "tiles", "icons", "ui" }
            .Select(d => Path.Combine(root, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d, "*.png"))
            .ToArray();
    }

    /// <summary>The window's icon: the fox, the animal that reads best at title-bar size.</summary>
    public const string ICON_PICTURE = "tiles/fox.png";

    internal static string? FindIcon()
    {
        var icon = Path.Combine(ResourceRegistry.FindAssetRoot(), ICON_PICTURE);
        return File.Exists(icon) ? icon : null;
    }
}
