using Kelp.Desktop;
using Kelp.Desktop.Demo;

return GameCommandLine.Run(args, options => Boot.Run(options, new DemoScene()));
