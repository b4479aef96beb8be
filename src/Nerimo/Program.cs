using Nerimo.Desktop;

// Rendering the sounds needs no window, so it is done before the host starts.
int render = Array.IndexOf(args, NerimoGame.RenderSoundsFlag);
if (render >= 0) return NerimoGame.RenderSounds(render + 1 < args.Length ? args[render + 1] : null);

return DesktopHost.Main(new NerimoGame(), args);
