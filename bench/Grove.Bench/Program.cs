using Grove.Bench;
using Grove.Engine;

// Release console harness: prints name=value lines. Run with
//   dotnet run -c Release --project bench/Grove.Bench
ComponentTypes.Register(typeof(Grove.Game.GameManagement).Assembly);
Grove.Game.GameTextures.Register();
ComponentTypes.Register(typeof(com.quorvane.SDK.FacebookAnalyticsManager).Assembly);
var content = ContentLoader.Load(Repository.ContentFolder());

TreeBench.Run(content);
EngineBench.Run(content);
