using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace QuietDeck.Desktop.Rendering;

// The renderer's own vertex buffer. Raylib's immediate mode takes a native call per vertex
// attribute; here vertices are written into a managed array and go to the graphics library in
// one upload per flush, drawn as plain triangles with Raylib's default shader: one draw call per
// run of the same texture. Anything that changes how pixels are drawn (blending, clipping,
// depth, the target) flushes first.
public sealed unsafe partial class RaylibRenderer
{
    [StructLayout(LayoutKind.Sequential)]
    struct BatchVertex
    {
        public float X, Y, Z, U, V;
        public uint Rgba;
    }

    const int BatchCapacity = 1 << 15;
    // Room for the most one clipped triangle can become.
    const int MaxTriangleVertices = (TriangleClip.MaxCorners - 2) * 3;

    // Pinned: it is handed to the graphics library at every flush.
    readonly BatchVertex[] m_Batch = GC.AllocateArray<BatchVertex>(BatchCapacity, pinned: true);
    int m_BatchCount, m_BatchFlushed;
    // Runs of vertices that share a texture: where each starts.
    (int Start, uint Texture)[] m_Runs = new (int, uint)[64];
    int m_RunCount;
    uint m_Rgba = 0xFFFFFFFF;

    uint m_Vao, m_Vbo, m_Shader, m_WhiteTexture;
    int m_LocMvp = -1, m_LocDiffuse = -1, m_LocTexture = -1;
    bool m_BatchReady;
    // A shader that only copies texels, for pictures drawn as they are.
    Shader m_CopyShader;
    bool m_HasCopyShader, m_Copying;

    const string CopyFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, fragTexCoord); }
";

    void InitBatch()
    {
        m_Shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        m_WhiteTexture = Rlgl.GetTextureIdDefault();
        m_LocMvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        m_LocDiffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        m_LocTexture = locs[(int)ShaderLocationIndex.MapAlbedo];
        m_Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_Vao);
        m_Vbo = Rlgl.LoadVertexBuffer(null, BatchCapacity * sizeof(BatchVertex), true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, Rlgl.FLOAT, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, 20);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        m_BatchReady = m_Vbo != 0;
        m_CopyShader = Raylib.LoadShaderFromMemory(null, CopyFragment);
        m_HasCopyShader = Raylib.IsShaderValid(m_CopyShader) && m_CopyShader.Id != m_Shader;
    }

    static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, sizeof(BatchVertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    void ReleaseBatch()
    {
        if (!m_BatchReady) return;
        if (m_HasCopyShader) Raylib.UnloadShader(m_CopyShader);
        m_HasCopyShader = false;
        Rlgl.UnloadVertexBuffer(m_Vbo);
        Rlgl.UnloadVertexArray(m_Vao);
        m_BatchReady = false;
    }

    /// <summary>Starts a frame's vertices from the beginning of the buffer.</summary>
    void ResetBatch()
    {
        m_BatchCount = m_BatchFlushed = 0;
        m_RunCount = 0;
    }

    /// <summary>Makes room for <paramref name="vertices"/> more, drawing what is queued when the buffer is full.</summary>
    void Reserve(int vertices)
    {
        if (m_BatchCount + vertices <= BatchCapacity) return;
        FlushBatch();
        uint texture = m_RunCount > 0 ? m_Runs[m_RunCount - 1].Texture : m_WhiteTexture;
        m_BatchCount = m_BatchFlushed = 0;
        m_Runs[0] = (0, texture);
        m_RunCount = 1;
    }

    /// <summary>The texture the vertices that follow sample.</summary>
    void UseTexture(uint texture)
    {
        if (m_RunCount > 0)
        {
            ref var last = ref m_Runs[m_RunCount - 1];
            if (last.Texture == texture) return;
            // A run with no vertices yet just changes its texture.
            if (last.Start == m_BatchCount) { last.Texture = texture; return; }
        }
        if (m_RunCount == m_Runs.Length) Array.Resize(ref m_Runs, m_Runs.Length * 2);
        m_Runs[m_RunCount++] = (m_BatchCount, texture);
    }

    static uint Pack(RlColor c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    static uint Pack(float r, float g, float b, float a)
        => (uint)(r + 0.5f) | (uint)(g + 0.5f) << 8 | (uint)(b + 0.5f) << 16 | (uint)(a + 0.5f) << 24;

    void Append(float x, float y, float u, float v, uint rgba)
    {
        ref var p = ref m_Batch[m_BatchCount++];
        p.X = x; p.Y = y; p.Z = m_Depth; p.U = u; p.V = v; p.Rgba = rgba;
    }

    /// <summary>Draws every vertex queued since the last flush.</summary>
    void FlushBatch()
    {
        // Anything Raylib queued itself goes first.
        Rlgl.DrawRenderBatchActive();
        if (m_BatchCount == m_BatchFlushed || !m_BatchReady)
        {
            m_BatchFlushed = m_BatchCount;
            return;
        }
        fixed (BatchVertex* vertices = m_Batch)
            Rlgl.UpdateVertexBuffer(m_Vbo, vertices + m_BatchFlushed, (m_BatchCount - m_BatchFlushed) * sizeof(BatchVertex), m_BatchFlushed * sizeof(BatchVertex));
        bool copy = m_Copying && m_HasCopyShader;
        Rlgl.EnableShader(copy ? m_CopyShader.Id : m_Shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        int slot = 0;
        if (copy)
        {
            Rlgl.SetUniformMatrix(m_CopyShader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            int loc = m_CopyShader.Locs[(int)ShaderLocationIndex.MapAlbedo];
            if (loc >= 0) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        else
        {
            Rlgl.SetUniformMatrix(m_LocMvp, mvp);
            var white = Vector4.One;
            if (m_LocDiffuse >= 0) Rlgl.SetUniform(m_LocDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
            if (m_LocTexture >= 0) Rlgl.SetUniform(m_LocTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(m_Vao);
        Rlgl.ActiveTextureSlot(0);
        for (int r = 0; r < m_RunCount; r++)
        {
            int start = Math.Max(m_Runs[r].Start, m_BatchFlushed);
            int end = r + 1 < m_RunCount ? m_Runs[r + 1].Start : m_BatchCount;
            if (end <= start) continue;
            Rlgl.EnableTexture(m_Runs[r].Texture);
            Rlgl.DrawVertexArray(start, end - start);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        m_BatchFlushed = m_BatchCount;
        // Only the last run's texture carries on.
        if (m_RunCount > 0)
        {
            m_Runs[0] = (m_BatchCount, m_Runs[m_RunCount - 1].Texture);
            m_RunCount = 1;
        }
    }
}
