using Nerimo.Desktop;

return DesktopHost.Main(new NerimoGame(), args);
