using Grove.Bench;
using Grove.Engine;

// Release console harness: prints name=value lines. Run with
//   dotnet run -c Release --project bench/Grove.Bench
Grove.Game.GameTypes.Register();
var content = ContentLoader.Load(ShippedContent.Folder);

// One name (tree, engine, sound, pick) runs only that part.
var only = args.Length > 0 ? args[0] : null;
if (only is null or "tree") TreeBench.Run(content);
if (only is null or "tree") GeneratedTreeBench.Run(content);
if (only is null or "engine") EngineBench.Run(content);
if (only is null or "sound") SoundBench.Run(content);
if (only is null or "pick") PickMode.Run(content);
if (only is "economy") EconomyBench.Run(content);
if (only is "pick") PickVisibility.Run(content);
