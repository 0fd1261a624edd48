using System.Collections;

namespace QuietDeck.Core;

public enum ManagerStatus
{
    NOT_INIT = 0,
    LOADING = 1,
    STARTED = 2,
}

/// <summary>A manager the start-up initialises and waits for.</summary>
public interface IGameManager
{
    /// <summary>Routine body: status LOADING at its first step, STARTED at its last.</summary>
    IEnumerator Init();

    object? GetData();

    IEnumerator UpdateData(object? data);

    bool IsReady();

    ManagerStatus GetStatus();
}

/// <summary>Base of a long-lived manager; a single-instance component with a start-up status.</summary>
public abstract class ManagerBase<T> : SingletonComponent<T> where T : ManagerBase<T>
{
    protected ManagerStatus m_Status = ManagerStatus.NOT_INIT;

    public ManagerStatus GetStatus() => m_Status;

    public bool IsReady() => m_Status == ManagerStatus.STARTED;
}
