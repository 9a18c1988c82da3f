using System.Collections;
using Pipkindle.Engine;
using Pipkindle.Game.Shell;

/// <summary>The back key (Esc on the desktop): loads the scene named here, or asks to leave the app.</summary>
public class EscapeEvent : Behaviour
{
    public string? sceneName;
    public bool leaveTheApplication;

    public override void Update()
    {
        if (Input.BackKeyDown) OnEscapeClick();
    }

    public void OnEscapeClick()
    {
        if (leaveTheApplication)
        {
            HostCalls.Call("DoExit");
            return;
        }
        StartRoutine("LoadSceneAsync");
    }

    IEnumerator LoadSceneAsync()
    {
        if (string.IsNullOrEmpty(sceneName)) yield break;
        var load = Scenes.LoadAsync(sceneName);
        while (!load.IsDone) yield return null;
    }
}
