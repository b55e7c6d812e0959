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

    RenderTexture2D target;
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
        if (!made || target.Texture.Width != pWidth || target.Texture.Height != pHeight)
        {
            if (made) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(pWidth, pHeight);
            made = true;
            valid = false;
        }
        if (target.Id == 0) return false; // the driver gave no offscreen target: draw directly
        int step = (int)MathF.Floor(pSettings.skybox.GetFloat("_Rotation") * 4f);
        if (step != skyStep)
        {
            skyStep = step;
            valid = false;
        }
        return true;
    }

    public void BeginCapture(Color pClear)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(pClear);
    }

    public void EndCapture()
    {
        Raylib.EndTextureMode();
        valid = true;
    }

    /// <summary>Copied straight into the window's framebuffer: far cheaper on a software renderer than a blended quad.</summary>
    public void Blit(int pWidth, int pHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, target.Texture.Width, target.Texture.Height, 0, 0, pWidth, pHeight, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
    }

    public void Dispose()
    {
        if (made) Raylib.UnloadRenderTexture(target);
    }
}
