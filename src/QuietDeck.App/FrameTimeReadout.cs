using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.App;

/// <summary>
/// How long each frame took, from one frame's start to the next (so it includes drawing, presenting and
/// the wait for the frame rate). Shown with the debug view: the last frame, the worst of the last
/// seconds and a bar per frame; with --frame-log every frame's time also goes to a file, one line a
/// frame ("frame ms"), for scripts that check for dropped frames. Nothing is allocated per frame.
/// </summary>
sealed class FrameTimeReadout : IFrameStartSystem, IScreenDrawable, IDisposable
{
    /// <summary>How far back the worst frame and the graph look.</summary>
    public const float WindowSeconds = 3f;
    const int History = 240;
    const float BudgetMs = 1000f / 60f, DroppedMs = 20f;

    readonly float[] m_Ms = new float[History];
    readonly long[] m_At = new long[History];
    int m_Next, m_Count;
    long m_Last;
    int m_Frame;

    readonly FileStream? m_Log;
    readonly byte[] m_Line = new byte[48 + 10 * FramePhases.Count];
    readonly EngineLoop m_Loop;
    readonly bool m_Steps;

    string m_Text = "";
    int m_TextFrame;

    public FrameTimeReadout(EngineLoop loop, string? logFile, bool steps = false)
    {
        m_Loop = loop;
        m_Steps = steps;
        if (logFile != null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(logFile));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            m_Log = new FileStream(logFile, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            // After the frame's time, where the frame before this line's start went, step by step.
            var head = new System.Text.StringBuilder("# frame ms");
            for (int i = 0; steps && i < FramePhases.Count; i++) head.Append(' ').Append(((FramePhase)i).ToString().ToLowerInvariant());
            m_Log.Write(System.Text.Encoding.UTF8.GetBytes(head.Append('\n').ToString()));
        }
        EngineLoop.AddFrameStartSystem(this);
        RenderSystem.AddScreenDrawable(this);
    }

    /// <summary>Whether the readout is drawn (the debug view); the log is written either way.</summary>
    public bool Visible { get; set; }

    // Above every canvas.
    public int Order => int.MaxValue;

    public float LastMs => m_Count == 0 ? 0f : m_Ms[(m_Next + History - 1) % History];

    /// <summary>The longest frame of the last <see cref="WindowSeconds"/>.</summary>
    public float WorstMs
    {
        get
        {
            long since = Stopwatch.GetTimestamp() - (long)(WindowSeconds * Stopwatch.Frequency);
            float worst = 0f;
            for (int k = 0; k < m_Count; k++)
            {
                int i = (m_Next + History - 1 - k) % History;
                if (m_At[i] < since) break;
                worst = MathF.Max(worst, m_Ms[i]);
            }
            return worst;
        }
    }

    public void FrameStart()
    {
        long now = Stopwatch.GetTimestamp();
        if (m_Last != 0) Record(now, (float)((now - m_Last) * 1000.0 / Stopwatch.Frequency));
        m_Last = now;
    }

    void Record(long at, float ms)
    {
        m_Ms[m_Next] = ms;
        m_At[m_Next] = at;
        m_Next = (m_Next + 1) % History;
        if (m_Count < History) m_Count++;
        m_Frame++;
        if (m_Log == null) return;
        Span<byte> line = m_Line;
        Utf8Formatter.TryFormat(m_Frame, line, out int n);
        line[n++] = (byte)' ';
        Utf8Formatter.TryFormat(ms, line[n..], out int w, new System.Buffers.StandardFormat('F', 3));
        n += w;
        if (m_Steps)
        {
            var phases = m_Loop.LastPhases;
            for (int i = 0; i < FramePhases.Count; i++)
            {
                line[n++] = (byte)' ';
                Utf8Formatter.TryFormat((float)phases.Milliseconds((FramePhase)i), line[n..], out w, new System.Buffers.StandardFormat('F', 2));
                n += w;
            }
        }
        line[n++] = (byte)'\n';
        m_Log.Write(line[..n]);
        // A few times a second, so a run that is killed still leaves its frames and a script can follow them.
        if (m_Frame % 16 == 0) m_Log.Flush();
    }

    public void DrawScreen(DrawList list)
    {
        // Under the debug view's text (five lines at the top left), clear of the banner at the bottom.
        const float x = 8f, y = 132f, w = History, h = 60f, msToPx = h / 40f;
        // The numbers a few times a second: readable, and the text is not made anew every frame.
        if (m_TextFrame++ % 15 == 0)
            m_Text = string.Create(CultureInfo.InvariantCulture, $"frame {LastMs:0.0} ms, worst {WorstMs:0.0} ms in {WindowSeconds:0} s");
        list.AddRect(new Vector2(x + w / 2, y + h / 2), new Vector2(w, h), new Color(0.04f, 0.07f, 0.12f, 0.8f));
        for (int k = 0; k < m_Count; k++)
        {
            int i = (m_Next + History - 1 - k) % History;
            float ms = m_Ms[i];
            float bar = MathF.Min(h, MathF.Max(1f, ms * msToPx));
            var color = ms > DroppedMs ? new Color(1f, 0.3f, 0.3f) : ms > BudgetMs + 1f ? new Color(1f, 0.85f, 0.3f) : new Color(0.4f, 0.9f, 0.5f);
            list.AddRect(new Vector2(x + w - k - 0.5f, y + h - bar / 2), new Vector2(1f, bar), color);
        }
        // Where a frame is dropped.
        list.AddRect(new Vector2(x + w / 2, y + h - DroppedMs * msToPx), new Vector2(w, 1f), new Color(1f, 1f, 1f, 0.5f));
        list.AddText(m_Text, new Vector2(x, y - 20f), 16f, new Color(0.92f, 0.95f, 1f));
    }

    public void Dispose()
    {
        EngineLoop.RemoveFrameStartSystem(this);
        RenderSystem.RemoveScreenDrawable(this);
        m_Log?.Dispose();
    }
}
