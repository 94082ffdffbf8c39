using Kelp.LevelKit;
using Kelp.LevelKit.Compile;

// The level kit: compiles content/Levels/LevelN.yaml into content/Scenes/LevelN.json and the
// levels' rows of LevelCfg, MessageBoxCfg and DialogCfg (docs/level-kit.md).
//   dotnet run --project tools/Kelp.LevelKit -- build [--content folder]   writes what changed
//   dotnet run --project tools/Kelp.LevelKit -- check [--content folder]   exits 1 naming every stale file
return KitCommand.Run(args, Console.Out, Console.Error);
