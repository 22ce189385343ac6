/*
 * Turns the program's arguments into one call on Launcher, whose return value becomes the exit
 * code. Build declares the options, attaches them to the root command and gives the root and its
 * two subcommands an action each; Program parses with the result, reports the first parse error
 * itself, and otherwise invokes the chosen action. Only types are checked here: --levels 0 parses,
 * and Launcher.Run then refuses it with code 2.
 */
using System.CommandLine;
using System.CommandLine.Help;

namespace Grove;

/// <summary>
/// The command line's parser. Its options carry no help of their own: --help prints the usage list,
/// and a test holds the two to the same options and commands.
/// </summary>
public static class Commands
{
    public static RootCommand Build()
    {
        var scene = new Option<string>("--scene") { DefaultValueFactory = _ => "game" };
        var dataDir = new Option<string?>("--data-dir");
        // Nullable, so that an absent option arrives as null and stays distinct from a typed 0.
        var seed = new Option<int?>("--seed");
        var size = new Option<string>("--size") { DefaultValueFactory = _ => "540x960" };
        var headless = new Option<bool>("--headless");
        var autoplay = new Option<bool>("--autoplay");
        var levels = new Option<int?>("--levels");
        var frames = new Option<int?>("--frames");
        var screenshot = new Option<string?>("--screenshot");
        var content = new Option<string?>("--content");
        var mute = new Option<bool>("--mute");
        var fps = new Option<int?>("--fps");
        var exportSounds = new Option<string?>("--export-sounds");
        var moment = new Option<string?>("--moment");
        var aa = new Option<string?>("--aa");
        var textSize = new Option<int?>("--text-size");
        var verbose = new Option<bool>("--verbose");
        var installDesktop = new Option<bool>("--install-desktop-entry");

        // An option missing from this list is rejected as unknown when typed, even if the action
        // below reads it.
        var root = new RootCommand(Usage.Title)
        {
            scene, dataDir, seed, size, headless, autoplay, levels, frames, screenshot, content,
            mute, exportSounds, fps, moment, aa, textSize, verbose, installDesktop,
        };
        root.Options.OfType<HelpOption>().Single().Action = new UsageHelpAction();
        // --install-desktop-entry wins over every other option. Scene and Size have defaults, so
        // their values alone can't show whether they were typed: "--scene game" equals the
        // default, but its result isn't implicit, so SceneGiven is true and the title is skipped.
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
            TextSize = parse.GetValue(textSize),
            Verbose = parse.GetValue(verbose),
        }));

        // Without DIR the value is null, and Launcher picks the shipped content.
        var checkDir = new Argument<string?>("DIR") { Arity = ArgumentArity.ZeroOrOne };
        var schema = new Option<bool>("--schema");
        var check = new Command("check-content") { checkDir, schema };
        // With --schema, DIR is ignored.
        check.SetAction(parse => parse.GetValue(schema) ? Launcher.WriteSchema() : Launcher.CheckContent(parse.GetValue(checkDir)));
        root.Subcommands.Add(check);

        var levelNumber = new Argument<int>("N");
        // The root's own --content object is reused, so the action reads it by the same reference.
        var describe = new Command("describe-level") { levelNumber, content };
        describe.SetAction(parse => Launcher.DescribeLevel(parse.GetValue(levelNumber), parse.GetValue(content)));
        root.Subcommands.Add(describe);
        return root;
    }
}
