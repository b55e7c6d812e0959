using System.Numerics;
using DojoDuel.Engine;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// A camera that asks for it gets its scenery and sky drawn once into a picture that is reused while the camera
/// stands still; only the moving things are drawn each frame, over it. The sky is redrawn each time it has turned
/// another quarter degree. A moving camera draws everything directly.
/// </summary>
sealed class BackdropCache : IDisposable
{
    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000;

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    // Colour only: the scenery is drawn into the window with the window's depth and copied out, so no depth buffer
    // of its own is needed (a full-window one costs as much memory as the picture).
    uint fbo, texture;
    int texWidth, texHeight;
    bool made;
    Matrix4x4 cameraAt;
    int skyStep = int.MinValue;
    int stillFrames;

    /// <summary>Whether the picture holds this view's scenery now; false means it must be drawn (see <see cref="BeginCapture"/>).</summary>
    public bool valid { get; private set; }

    /// <summary>Whether this frame can use the picture (drawing it first if it is not valid).</summary>
    public bool Use(Camera pCamera, Matrix4x4 pCamWorld, RenderSettings pSettings, int pWidth, int pHeight)
    {
        if (!pCamera.backdrop)
        {
            valid = false;
            return false;
        }
        if (pCamWorld != cameraAt)
        {
            cameraAt = pCamWorld;
            valid = false;
            stillFrames = 0;
            return false;
        }
        if (++stillFrames < 2) return false;
        if (!made || texWidth != pWidth || texHeight != pHeight)
        {
            Release();
            Make(pWidth, pHeight);
            valid = false;
        }
        if (fbo == 0) return false; // the driver gave no offscreen target: draw directly
        int step = (int)MathF.Floor(pSettings.skybox.GetFloat("_Rotation") * 4f);
        if (step != skyStep)
        {
            skyStep = step;
            valid = false;
        }
        return true;
    }

    unsafe void Make(int pWidth, int pHeight)
    {
        made = true;
        texWidth = pWidth;
        texHeight = pHeight;
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        texture = Rlgl.LoadTexture(null, pWidth, pHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Release();
    }

    void Release()
    {
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        fbo = texture = 0;
        made = false;
    }

    /// <summary>The picture no longer holds what it should: it is drawn again this frame.</summary>
    public void Invalidate() => valid = false;

    /// <summary>Copies what the window shows now (the scenery and sky just drawn) into the picture.</summary>
    public void Capture(int pWidth, int pHeight)
    {
        Copy(0, fbo, pWidth, pHeight);
        valid = true;
    }

    /// <summary>Copied straight into the window's framebuffer: far cheaper on a software renderer than a blended quad.</summary>
    public void Blit(int pWidth, int pHeight) => Copy(fbo, 0, pWidth, pHeight);

    static void Copy(uint pFrom, uint pTo, int pWidth, int pHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, pFrom);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, pTo);
        BlitFramebuffer(0, 0, pWidth, pHeight, 0, 0, pWidth, pHeight, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
    }

    public void Dispose() => Release();
}
