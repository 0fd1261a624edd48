using System.Collections;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;

namespace QuietDeck.Core;

/// <summary>
/// Turns input-button triggers into concrete commands: once for a tap, every frame while held.
/// Also turns the back keys into the UI's back event.
/// </summary>
public sealed class CommandManager : ManagerBase<CommandManager>, IGameManager
{
    // Hold flag per concrete command. The key list keeps a stable order for the per-frame pass,
    // which must tolerate a listener adding a command while it runs.
    readonly Dictionary<string, bool> m_InputStatus = new();
    readonly List<string> m_Commands = new();

    public IEnumerator Init()
    {
        m_Status = ManagerStatus.LOADING;
        foreach (var name in typeof(InputButtonEvents).GetConstantValues<string>())
            EventManager.AddListener<string, ButtonTriggerType>(name, TriggerInput);
        foreach (var command in typeof(InputEvents).GetConstantValues<string>())
            SetHold(command, false);
        yield return null;
        Log.Info("Command Manager Started");
        m_Status = ManagerStatus.STARTED;
    }

    public object? GetData() => throw new NotImplementedException();

    public IEnumerator UpdateData(object? data) => throw new NotImplementedException();

    public void TriggerInput(string actionCode, ButtonTriggerType triggerType)
    {
        switch (triggerType)
        {
            case ButtonTriggerType.DOWN: SetHold(actionCode, true); break;
            case ButtonTriggerType.UP: SetHold(actionCode, false); break;
            case ButtonTriggerType.CLICK: EventManager.NotifyEvent(actionCode); break;
        }
    }

    /// <summary>True while the command's button is held.</summary>
    public bool IsHeld(string command) => m_InputStatus.TryGetValue(command, out bool held) && held;

    /// <summary>Releases every hold flag.</summary>
    public void ResetStatus()
    {
        for (int i = 0; i < m_Commands.Count; i++) m_InputStatus[m_Commands[i]] = false;
    }

    void SetHold(string command, bool held)
    {
        if (command is null) return;
        if (!m_InputStatus.ContainsKey(command)) m_Commands.Add(command);
        m_InputStatus[command] = held;
    }

    protected override void Update()
    {
        if (Managers.IsInit && !Managers.MissionManager!.IsPlayPaused)
        {
            // Commands added by a listener during this pass repeat from the next frame.
            int count = m_Commands.Count;
            for (int i = 0; i < count; i++)
            {
                var command = m_Commands[i];
                if (m_InputStatus[command]) EventManager.NotifyEvent(command);
            }
        }

        // The bound back key (Escape unless rebound) or the gamepad's east button; Q only among the development aids.
        if (Managers.InputManager is { CapturingKeys: true }) return;
        bool back = Managers.InputManager is { } input ? input.Bindings.WasPressed(GameAction.Back) : Input.GetKeyDown(Key.Escape);
        if (!back && !Input.GetButtonDown(GamepadButton.East) && !DevMode.KeyDown(Key.Q)) return;
        // A full-screen ad takes the key as its close button would; nothing below it hears it.
        if (Managers.AdManager is { IsDestroyed: false } ads && ads.HandleBack()) return;
        EventManager.NotifyEvent(UIEvents.ON_BACK_BUTTON_CLICKED);
    }
}
