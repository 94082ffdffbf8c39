// Part of every test project (see Directory.Build.props).
//
// The one reason tests of a project do not all run in parallel: the engine keeps one current world per
// process (new objects join it; the log and the asset catalogue are process-wide too) and the game is
// built around process-wide singletons, one game per process. So every test class of a project runs in
// one serial collection by default, and only a class marked with NoProcessState.Name, which makes no
// world and touches no static, runs beside it. Test projects are separate processes and run side by side.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly)]
