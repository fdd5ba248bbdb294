/*
 * Renders a stereo view in two passes. Begin redirects drawing into a window-sized texture with
 * raylib's per-eye projections, the caller draws the scene, and End draws that texture to the
 * screen through the lens shader. Each Begin must be paired with an End. The texture, stereo
 * configuration and shader are created together on the first Begin, and replaced together when the
 * window size changes, because the projections and shader values depend on it.
 */
using System.Numerics;
using Raylib_cs;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// Side-by-side stereo for a phone headset: both eyes are drawn into one texture with raylib's
/// stereo configuration, then warped onto the screen through a barrel lens-distortion shader.
/// </summary>
public sealed class StereoRig : IDisposable
{
    private RenderTexture2D target;
    private VrStereoConfig config;
    private Shader distortion;
    private int width, height;
    private bool loaded;

    /// <summary>Where each eye's view centre lands on the screen, in pixels.</summary>
    public Vector2 LeftCentre => config.LeftLensCenter * new Vector2(width, height);
    /// <summary>
    /// Lens centres are fractions of the whole screen. The lens separation set in Load is half the
    /// screen's width, so each centre falls mid-half: at 1920 by 1080, about (480, 540) and (1440,
    /// 540). Until the first Begin the size is 0, and so is the result.
    /// </summary>
    public Vector2 RightCentre => config.RightLensCenter * new Vector2(width, height);

    /// <summary>Binds the eye texture and the stereo projections; sizes follow the window.</summary>
    public void Begin(int screenWidth, int screenHeight)
    {
        if (!loaded || screenWidth != width || screenHeight != height) Load(screenWidth, screenHeight);
        Raylib.BeginTextureMode(target);
        Raylib.BeginVrStereoMode(config);
    }

    /// <summary>Ends the eye pass and draws it warped onto the screen.</summary>
    public void End()
    {
        // The modes close in the reverse order of Begin. The texture must stop being the render
        // target before it is sampled for the warp.
        Raylib.EndVrStereoMode();
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(distortion);
        // Render textures are stored upside down.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    private unsafe void Load(int w, int h)
    {
        // Frees the previous size's GPU objects before their handles are overwritten; on the first
        // call it does nothing.
        Unload();
        width = w;
        height = h;
        var device = new VrDeviceInfo
        {
            HResolution = w,
            VResolution = h,
            // A phone of 13.4 cm across, held in lenses 41 mm from the eyes.
            HScreenSize = 0.134f,
            VScreenSize = 0.134f * h / w,
            EyeToScreenDistance = 0.041f,
            LensSeparationDistance = 0.067f,
            InterpupillaryDistance = 0.064f,
        };
        // Coefficients of a polynomial in the squared distance r2 from the lens centre: 1 + 0.22 *
        // r2 + 0.24 * r2 * r2. At r2 = 0.5 a sample is taken 1.17 times as far out, which squeezes
        // the picture's edges inwards.
        device.LensDistortionValues[0] = 1.0f;
        device.LensDistortionValues[1] = 0.22f;
        device.LensDistortionValues[2] = 0.24f;
        device.LensDistortionValues[3] = 0.0f;
        // The first pair scales red and the second blue, each as a base plus a factor times r2;
        // green is the reference. At r2 = 1 red is sampled at 0.992 of green's distance and blue
        // at 1.014.
        device.ChromaAbCorrection[0] = 0.996f;
        device.ChromaAbCorrection[1] = -0.004f;
        device.ChromaAbCorrection[2] = 1.014f;
        device.ChromaAbCorrection[3] = 0.0f;
        config = Raylib.LoadVrStereoConfig(device);
        target = Raylib.LoadRenderTexture(w, h);
        // A null vertex shader selects raylib's default one, which supplies the fragTexCoord that
        // the fragment shader reads.
        distortion = Raylib.LoadShaderFromMemory(null, LensShader.Fragment);
        Set("leftLensCenter", config.LeftLensCenter);
        Set("rightLensCenter", config.RightLensCenter);
        Set("leftScreenCenter", config.LeftScreenCenter);
        Set("rightScreenCenter", config.RightScreenCenter);
        Set("scale", config.Scale);
        Set("scaleIn", config.ScaleIn);
        Raylib.SetShaderValue(distortion, Raylib.GetShaderLocation(distortion, "deviceWarpParam"),
            new Vector4(device.LensDistortionValues[0], device.LensDistortionValues[1], device.LensDistortionValues[2], device.LensDistortionValues[3]), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(distortion, Raylib.GetShaderLocation(distortion, "chromaAbParam"),
            new Vector4(device.ChromaAbCorrection[0], device.ChromaAbCorrection[1], device.ChromaAbCorrection[2], device.ChromaAbCorrection[3]), ShaderUniformDataType.Vec4);
        loaded = true;
    }

    /// <summary>
    /// The name must match a uniform in LensShader. Values stay with the shader program, so setting
    /// them once per load is enough.
    /// </summary>
    private void Set(string name, Vector2 value) =>
        Raylib.SetShaderValue(distortion, Raylib.GetShaderLocation(distortion, name), value, ShaderUniformDataType.Vec2);

    /// <summary>
    /// Clearing the flag makes a repeated Dispose harmless and lets a later Begin load everything
    /// afresh.
    /// </summary>
    private void Unload()
    {
        if (!loaded) return;
        Raylib.UnloadShader(distortion);
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadVrStereoConfig(config);
        loaded = false;
    }

    public void Dispose() => Unload();
}

/// <summary>Barrel distortion with a little chromatic correction, per eye half.</summary>
internal static class LensShader
{
    /// <summary>
    /// Each pixel picks its eye by screen half, then samples the three colours at slightly
    /// different distances from the lens centre. Blue lies furthest out, so testing it alone keeps
    /// red and green inside the eye's half too. Beyond that half the pixel is black, which stops
    /// one eye from showing the other's picture.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 leftLensCenter;
        uniform vec2 rightLensCenter;
        uniform vec2 leftScreenCenter;
        uniform vec2 rightScreenCenter;
        uniform vec2 scale;
        uniform vec2 scaleIn;
        uniform vec4 deviceWarpParam;
        uniform vec4 chromaAbParam;
        out vec4 finalColor;

        void main()
        {
            bool right = fragTexCoord.x >= 0.5;
            vec2 lens = right ? rightLensCenter : leftLensCenter;
            vec2 screen = right ? rightScreenCenter : leftScreenCenter;
            vec2 theta = (fragTexCoord - lens) * scaleIn;
            float r2 = dot(theta, theta);
            vec2 warped = theta * (deviceWarpParam.x + r2 * (deviceWarpParam.y + r2 * (deviceWarpParam.z + r2 * deviceWarpParam.w)));
            vec2 red = lens + scale * warped * (chromaAbParam.x + chromaAbParam.y * r2);
            vec2 green = lens + scale * warped;
            vec2 blue = lens + scale * warped * (chromaAbParam.z + chromaAbParam.w * r2);
            vec2 lo = screen - vec2(0.25, 0.5);
            vec2 hi = screen + vec2(0.25, 0.5);
            if (any(lessThan(blue, lo)) || any(greaterThan(blue, hi))) { finalColor = vec4(0.0, 0.0, 0.0, 1.0); return; }
            finalColor = vec4(texture(texture0, red).r, texture(texture0, green).g, texture(texture0, blue).b, 1.0);
        }
        """;
}
