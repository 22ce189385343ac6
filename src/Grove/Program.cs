using System.CommandLine;
using Grove;

ParentConsole.Attach();

var scene = new Option<string>("--scene") { Description = "Scene to run: game, map or walk", DefaultValueFactory = _ => "game" };
var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save, the log and the event journal (default: $XDG_DATA_HOME/grove or ~/.local/share/grove on Linux, %APPDATA%\\Grove on Windows, ~/Library/Application Support/Grove on macOS)" };
var seed = new Option<int?>("--seed") { Description = "Seed of the random source, for a repeatable run" };
var size = new Option<string>("--size") { Description = "Window size WxH", DefaultValueFactory = _ => "540x960" };
var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed 1/60 s frame time" };
var autoplay = new Option<bool>("--autoplay") { Description = "The game plays itself through the pointer, level after level" };
var levels = new Option<int?>("--levels") { Description = "Stop after N completed levels" };
var frames = new Option<int?>("--frames") { Description = "Stop after N frames" };
var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame shown as PNG before exiting" };
var content = new Option<string?>("--content") { Description = "Content folder to run (default: the content built into the program)" };
var mute = new Option<bool>("--mute") { Description = "Start with the sound muted (M toggles it)" };
var fps = new Option<int?>("--fps") { Description = "Frames a second at most: 0 for no cap (default: the display's rate, 60 when it reports none)" };
var exportSounds = new Option<string?>("--export-sounds") { Description = "Write every sound effect, the island soundscapes and a 30 s mix as WAV files into DIR, then exit" };
var moment = new Option<string?>("--moment") { Description = "Play to one moment and stop there, for screenshots: " + string.Join(", ", Grove.Game.MomentDriver.Moments) };
var aa = new Option<string?>("--aa") { Description = "Edge smoothing: fxaa (default, a filter over the 3D view), msaa (4x multisampling) or off" };
var verbose = new Option<bool>("--verbose") { Description = "Print the log on the terminal as well, with the per-frame diagnostics" };
var installDesktop = new Option<bool>("--install-desktop-entry") { Description = "Add Grove to the desktop's application menu (Linux: grove.desktop and its icon under $XDG_DATA_HOME) and exit" };

var root = new RootCommand("Grove: throw a seed, grow a tree, pick its fruit.")
{
    scene, dataDir, seed, size, headless, autoplay, levels, frames, screenshot, content,
    mute, exportSounds, fps, moment, aa, verbose, installDesktop,
};
root.SetAction(parse => parse.GetValue(installDesktop) ? Launcher.InstallDesktopEntry() : Launcher.Run(new LaunchOptions
{
    Scene = parse.GetValue(scene)!,
    DataDir = parse.GetValue(dataDir),
    Seed = parse.GetValue(seed),
    Size = parse.GetValue(size)!,
    SceneGiven = parse.GetResult(scene) is { Implicit: false },
    SizeGiven = parse.GetResult(size) is { Implicit: false },
    Headless = parse.GetValue(headless),
    Autoplay = parse.GetValue(autoplay),
    Levels = parse.GetValue(levels),
    Frames = parse.GetValue(frames),
    Screenshot = parse.GetValue(screenshot),
    ContentDir = parse.GetValue(content),
    Mute = parse.GetValue(mute),
    ExportSounds = parse.GetValue(exportSounds),
    Fps = parse.GetValue(fps),
    Moment = parse.GetValue(moment),
    Antialiasing = parse.GetValue(aa),
    Verbose = parse.GetValue(verbose),
}));

var checkDir = new Argument<string?>("DIR") { Description = "Content folder to check (default: the shipped one)", Arity = ArgumentArity.ZeroOrOne };
var schema = new Option<bool>("--schema") { Description = "Print the JSON schema of scene and template files (made from the component classes) instead of checking" };
var check = new Command("check-content", "Check a content folder; exit 0 when clean, 1 with the error lines") { checkDir, schema };
check.SetAction(parse => parse.GetValue(schema) ? Launcher.WriteSchema() : Launcher.CheckContent(parse.GetValue(checkDir)));
root.Subcommands.Add(check);

var levelNumber = new Argument<int>("N") { Description = "Level number (1 is the first level)" };
var describe = new Command("describe-level", "Print one line for level N: its tree's source (shipped name, or species and seed) and its branch, ring and fruit counts") { levelNumber, content };
describe.SetAction(parse => Launcher.DescribeLevel(parse.GetValue(levelNumber), parse.GetValue(content)));
root.Subcommands.Add(describe);

var parsed = root.Parse(args);
// Every usage error is one line and exit code 2, whether a value fails to parse or to validate.
if (parsed.Errors.Count > 0)
{
    var message = parsed.Errors[0].Message.Replace(" as expected type 'System.Nullable`1[System.Int32]'", ": expected a whole number").Replace(" as expected type 'System.Int32'", ": expected a whole number");
    Console.Error.WriteLine($"grove: {message} (grove --help lists the options)");
    return 2;
}

return parsed.Invoke();
