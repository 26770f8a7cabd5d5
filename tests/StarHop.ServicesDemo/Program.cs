// The game's own program with the services demo added to its scenes, opened on the demo unless --scene says otherwise.
using StarHop.ServicesDemo;

var withScene = Array.IndexOf(args, "--scene") >= 0 || Array.Exists(args, a => a.StartsWith("--scene=", StringComparison.Ordinal));
return StarHop.Program.Run(withScene ? args : [.. args, "--scene", ServicesDemoScene.Name], [ServicesDemoScene.Create()]);
