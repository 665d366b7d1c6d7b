using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// raylib's immediate-mode batch with many vertex buffers in turn instead of one. Each flush of the batch writes
/// its buffer again; a GL that draws on the CPU must first finish every queued draw that reads that buffer, so with
/// one buffer each sprite, shadow or UI flush waited for the whole 3D view to be rasterised. With a ring, a flush
/// writes a buffer no queued draw reads, and the CPU keeps submitting while the rasteriser works.
/// </summary>
public sealed unsafe class RenderBatchRing : IDisposable
{
    RenderBatch* _batch;

    /// <param name="buffers">Buffers in the ring: more than the flushes of a frame.</param>
    /// <param name="quadsPerBuffer">Quads each buffer holds before it is flushed.</param>
    public RenderBatchRing(int buffers, int quadsPerBuffer)
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(buffers, quadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch == null) return;
        // Back to raylib's own batch (drawing what is left in this one), then free this one.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
