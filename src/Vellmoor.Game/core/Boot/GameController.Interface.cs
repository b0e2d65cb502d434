using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Core.Boot;

public sealed partial class GameController
{
    /// <summary>Name pattern of development screenshots, from the local time.</summary>
    public const string ScreenshotNameFormat = "Screenshot_{0:MM_dd_HH_mm_ss}";

    /// <summary>Development screenshots are saved at twice the window's size.</summary>
    public const int ScreenshotScale = 2;

    /// <summary>The reference-resolution multiplier of an interface size: larger makes the interface smaller on screen.</summary>
    public static float InterfaceSizeMultiplier(int value) => value switch
    {
        0 => 1.75f,
        1 => 1.5f,
        2 => 1.0f,
        3 => 0.8f,
        _ => 1.0f,
    };

    public void OnSteeringMethodValueChanged(int value) => MobileSteeringSettings.MobileControllerType = value;

    public void OnSteeringSensitivityValueChanged(int value) => MobileSteeringSettings.Apply(value);

    /// <summary>
    /// Scales every screen canvas (inactive ones too) but the shop's by the size's multiplier. Each scaler's own
    /// reference resolution is recorded the first time it is seen, so a canvas made later is scaled from its own.
    /// </summary>
    public void OnInterfaceSizeValueChanged(int value)
    {
        var multiplier = InterfaceSizeMultiplier(value);
        foreach (var scaler in App.ActiveScene?.FindObjectsOfType<CanvasScaler>(includeInactive: true) ?? [])
        {
            if (!ScalesWithInterfaceSize(scaler))
            {
                continue;
            }
            if (!canvasScalersOriginalReferenceResolutions.TryGetValue(scaler, out var original))
            {
                original = scaler.ReferenceResolution;
                canvasScalersOriginalReferenceResolutions.Add(scaler, original);
            }
            scaler.ReferenceResolution = original * multiplier;
        }
    }

    private static bool ScalesWithInterfaceSize(CanvasScaler scaler)
    {
        if (scaler.GetComponent<Canvas>() is { RenderMode: RenderMode.WorldSpace })
        {
            return false;
        }
        // The shop lays itself out for its own size.
        foreach (var component in scaler.SceneObject.Components)
        {
            if (component.GetType().Name == "ShopPresenter")
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The U key: hides the main canvases when the common, main-menu or settings canvas shows, remembering which
    /// showed; otherwise shows exactly those again.
    /// </summary>
    public void ToggleCanvases()
    {
        var anyMainShown = false;
        for (var i = 0; i < Math.Min(3, mainCanvases.Count); i++)
        {
            anyMainShown |= mainCanvases[i] is { IsAlive: true, Enabled: true };
        }
        if (anyMainShown)
        {
            canvasesEnabledDictionary.Clear();
            foreach (var canvas in mainCanvases)
            {
                if (canvas is { IsAlive: true })
                {
                    canvasesEnabledDictionary[canvas] = canvas.Enabled;
                }
            }
            ToggleCanvases(false, false);
        }
        else
        {
            ToggleCanvases(true, false);
        }
    }

    /// <summary>
    /// With <paramref name="onlyDebug"/> only the developer overlay follows <paramref name="enable"/>; otherwise every
    /// remembered canvas shows when <paramref name="enable"/> and it showed before, and floating health bars hide.
    /// </summary>
    public void ToggleCanvases(bool enable, bool onlyDebug)
    {
        if (canvasesEnabledDictionary.Count == 0)
        {
            foreach (var canvas in mainCanvases)
            {
                if (canvas is { IsAlive: true })
                {
                    canvasesEnabledDictionary[canvas] = true;
                }
            }
            if (developerOverlayCanvas is { IsAlive: true })
            {
                canvasesEnabledDictionary[developerOverlayCanvas] = true;
            }
        }
        if (onlyDebug)
        {
            if (developerOverlayCanvas is { IsAlive: true })
            {
                developerOverlayCanvas.Enabled = enable;
            }
            return;
        }
        foreach (var (canvas, wasEnabled) in canvasesEnabledDictionary)
        {
            if (canvas.IsAlive)
            {
                canvas.Enabled = enable && wasEnabled;
            }
        }
        foreach (var bar in App.ActiveScene?.FindObjectsOfType<CharacterHealthCanvas>() ?? [])
        {
            bar.SetForceCanvasDisabled(!enable);
        }
    }

    /// <summary>
    /// The development screenshot: canvases hidden (all, or only the developer overlay with <paramref name="withUI"/>)
    /// for one frame, a PNG at twice the window's size in the data folder named from the local time (never overwriting
    /// one), then restored.
    /// </summary>
    public IEnumerator CaptureScreenshot(bool withUI)
    {
        ToggleCanvases(false, withUI);
        yield return null;
        var path = ScreenshotPath(App.Options.DataFolder, localNow?.Invoke() ?? DateTime.UnixEpoch);
        if (path is null)
        {
            Log.Warning("Screenshot: no data folder to save it in; none taken.");
        }
        else
        {
            ScreenCapture.Of(App).Request(path, ScreenshotScale);
            Log.Info($"Screenshot: {path}");
        }
        yield return null;
        ToggleCanvases(true, false);
    }

    /// <summary>A free file name for a screenshot taken at <paramref name="now"/> in <paramref name="folder"/>.</summary>
    public static string? ScreenshotPath(string? folder, DateTime now)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }
        var stem = string.Format(CultureInfo.InvariantCulture, ScreenshotNameFormat, now);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}_{n}.png");
        }
        return path;
    }
}
