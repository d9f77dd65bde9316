using Engine;
using Engine.Content;
using Engine.Platform;
using Engine.Sdl;
using Engine.Services;

// A window by default; --headless --check plays it without one and checks every ad format.
bool headless = args.Contains("--headless");
var device = new DeviceInfo { screenWidth = 720, screenHeight = 1280, isDevelopmentBuild = args.Contains("--dev") };
var backends = headless ? HeadlessBackend.Create(device, new SkiaRenderBackend()) : SdlBackend.Create(new WindowOptions());
if (!headless) (device.screenWidth, device.screenHeight) = (backends.Window.Width, backends.Window.Height);
var dataDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "AdsSample");
using var host = new EngineHost(new HostOptions { Backends = backends, Device = device, DataDir = args.Contains("--fresh") ? null : dataDir, LogToConsole = true });
using var playing = EngineHost.Enter(host);
SceneStarter.LoadAndStart(host, "scenes/Sample");
if (args.Contains("--check")) return SampleCheck.Run(host);
host.Run();
return 0;
