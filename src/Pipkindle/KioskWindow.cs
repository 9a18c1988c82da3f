using Pipkindle.Engine;
using Pipkindle.Game;
using Raylib_cs;

namespace Pipkindle;

/// <summary>
/// The window's side of full screen and kiosk mode, once a frame. F11 toggles full screen, except
/// in kiosk mode (the setting or --kiosk), where the window goes full screen and stays so, and asks
/// the window manager to keep it above the others while it has the focus (let go when it loses it,
/// so a grown-up's other windows can come forward). Leaving in kiosk mode asks the grown-up gate
/// (the game's side); what the system itself does with its own shortcuts is out of the app's reach.
/// </summary>
sealed class KioskWindow
{
    readonly Log _log;
    bool _above, _wasKiosk, _saidF11;
    float _offScreenFor;

    public KioskWindow(Log log) { _log = log; }

    static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    static bool FillsMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        return Raylib.GetScreenWidth() >= Raylib.GetMonitorWidth(m) && Raylib.GetScreenHeight() >= Raylib.GetMonitorHeight(m);
    }

    public void AfterFrame(EngineHost host)
    {
        bool kiosk = ParentSettings.Kiosk;
        if (kiosk != _wasKiosk) { _log.Info(kiosk ? "kiosk mode: on" : "kiosk mode: off"); _wasKiosk = kiosk; _saidF11 = false; }
        if (kiosk)
        {
            if (!FullScreen) Raylib.ToggleBorderlessWindowed();
            else if (Raylib.IsWindowMinimized()) { Raylib.RestoreWindow(); _log.Info("kiosk mode: the window was minimized; shown again"); }
            else if (!FillsMonitor())
            {
                // the window manager made it smaller: after a moment (a size change takes a frame or
                // two to settle), back to the whole screen
                _offScreenFor += host.Time.UnscaledDeltaTime;
                if (_offScreenFor > 0.3f)
                {
                    _offScreenFor = 0;
                    Raylib.ToggleBorderlessWindowed();
                    Raylib.ToggleBorderlessWindowed();
                    _log.Info("kiosk mode: the window was made smaller; full screen again");
                }
            }
            else _offScreenFor = 0;
            if (host.Input.GetKeyDown(Key.F11) && !_saidF11) { _log.Info("kiosk mode: F11 does nothing"); _saidF11 = true; }
        }
        else if (host.Input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();

        bool above = kiosk && Raylib.IsWindowFocused();
        if (above == _above) return;
        _above = above;
        if (above) Raylib.SetWindowState(ConfigFlags.TopmostWindow);
        else Raylib.ClearWindowState(ConfigFlags.TopmostWindow);
        _log.Info(above ? "kiosk mode: the window keeps above the others" : "kiosk mode: the window no longer keeps above");
    }
}
