/*
 * Runs the character screen from opening to closing: it tracks which entry is browsed, previews it
 * on the shop character and passes what is worn to the category's controller. SetEnabled leads to
 * Open or Close, and between them button listeners and Update call ChangeTab, Browse and
 * BrowseMaterial. These share the current tab, a browsed index per controller and one colour
 * index, and must change them before they refresh labels and buttons, because the refresh methods
 * read that state back. Worn indices belong to the controllers, so resetting means copying from
 * them. Awake has to run with the button fields assigned, since it skips null ones.
 */
using System.Globalization;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// The character customisation screen: six category tabs, the entry and (for skins) colour browsed left and right
/// on the preview character at once, and buy, buy-after-an-advertisement and select buttons. Browsing stores
/// nothing except a colour browsed on the worn skin, which is worn at once; closing puts every browsed index back
/// to the worn one. The customisation camera glides to the tab's framing mark.
/// </summary>
public sealed partial class CharacterCustomizationPresenter : Component, ISwitchablePresenter, INavigablePresenter
{
    public const string SelectedLabel = "已选";
    public const string SelectLabel = "选择";
    public static readonly Color PriceAffordable = Color.White;
    public static readonly Color PriceTooHigh = new(1f, 0f, 0f);

    /// <summary>
    /// Without a manager Current is null, so browsing, buying and selecting all return without
    /// effect while the screen itself still opens and closes.
    /// </summary>
    public AccessoryCustomizationManager? accessoryCustomizationManager;
    public SceneObject? screen;
    public SceneObject? characterPreviewParent;
    public Text? playerSkinNameText;
    public Button? skinLeftButton;
    public Button? skinRightButton;
    public Text? materialNameText;
    public Button? materialLeftButton;
    public Button? materialRightButton;
    public Button? skinBuyWithInGameCurrencyButton;
    public Text? skinBuyInGamePriceText;
    public Button? skinBuyWithRewardedInGameCurrencyButton;
    public Text? skinBuyRewardedInGamePriceText;
    public Button? skinSelectButton;
    public Text? skinSelectButtonText;
    public Button? backButton;
    public Text? _moneyText;
    public PlayerSkinData? playerSkinData;
    public CustomizationTabButton? skinTabButton;
    public CustomizationTabButton? hatTabButton;
    public CustomizationTabButton? hairTabButton;
    public CustomizationTabButton? facialHairTabButton;
    public CustomizationTabButton? maskTabButton;
    public CustomizationTabButton? backTabButton;
    public SceneObject? materialNameAndButtonRoot;
    public Camera? customizationCamera;
    public Transform? customizationCameraSkinsPositioningTransform;
    /// <summary>
    /// Also frames hair, facial hair and masks: MoveCamera falls back to this mark for any tab
    /// other than skins and back.
    /// </summary>
    public Transform? customizationCameraHatPositioningTransform;
    public Transform? customizationCameraBackPositioningTransform;
    /// <summary>
    /// Seconds of the glide between marks; zero or less makes the camera jump there at once.
    /// </summary>
    public float cameraMoveDuration = 0.6f;

    /// <summary>What the stage's view should not show (the HUD's markers over the city): hidden while open.</summary>
    public readonly HiddenWhileOpen hiddenWhileOpen = new();

    /// <summary>The narrowest and widest view the mouse wheel zooms between, degrees.</summary>
    public float minFieldOfView = 25f;
    /// <summary>
    /// Close also sets the view to this value, so zooming does not outlast the screen.
    /// </summary>
    public float maxFieldOfView = 60f;
    public EventSystem? eventSystem;

    /// <summary>The development tool that draws every skin to a picture (F9 on the screen of a development build).</summary>
    public RenderCharacterSkinScreenshots? skinScreenshots;

    /// <summary>Whether this platform offers the advertisement price; the game controller's flag unless a test says.</summary>
    public Func<bool>? isPlatformWithAds;

    private CustomizationState _currentCustomizationState = CustomizationState.Skins;
    /// <summary>
    /// The browsed index for each controller visited so far. A controller gets its entry when its
    /// tab is first shown; until then BrowsedIndex reads 0 and UpdateNameLabel falls back to the
    /// worn index.
    /// </summary>
    private readonly Dictionary<ICustomizationController, int> indexPerControllerDictionary = new();
    /// <summary>
    /// The browsed colour of the browsed skin. There is one value for the whole screen, as the
    /// other tabs have no colours; leaving the skins tab sets it back to the worn colour.
    /// </summary>
    private int materialIndex;
    /// <summary>
    /// True while the money handler is connected. It keeps a repeated Open from connecting twice
    /// and lets Close and OnDestroy both disconnect without doing so twice.
    /// </summary>
    private bool listening;

    public CustomizationState CurrentCustomizationState => _currentCustomizationState;

    public int MaterialIndex => materialIndex;

    public SceneObject? DefaultNavigableObject => skinRightButton?.SceneObject;

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Looked up again at each read, so it follows _currentCustomizationState as soon as that field
    /// changes.
    /// </summary>
    private ICustomizationController? Current => accessoryCustomizationManager?.ControllerOf(_currentCustomizationState);

    /// <summary>
    /// The delegate decides when it is set; otherwise the game controller's flag counts, and with
    /// neither present the answer is false, which hides the advertisement button.
    /// </summary>
    private bool PlatformWithAds => isPlatformWithAds?.Invoke() ?? Core.Boot.GameController.Instance?.IsPlatformWithAds ?? false;

    protected override void Awake()
    {
        skinLeftButton?.OnClick.AddListener(() => Browse(-1));
        skinRightButton?.OnClick.AddListener(() => Browse(1));
        materialLeftButton?.OnClick.AddListener(() => BrowseMaterial(-1));
        materialRightButton?.OnClick.AddListener(() => BrowseMaterial(1));
        skinBuyWithInGameCurrencyButton?.OnClick.AddListener(BuyWithMoney);
        skinBuyWithRewardedInGameCurrencyButton?.OnClick.AddListener(BuyAfterAdvertisement);
        skinSelectButton?.OnClick.AddListener(Select);
        backButton?.OnClick.AddListener(static () => GlobalHub.Post(Messages.GoToPreviousGameAndUIState));
        foreach (var (tab, state) in Tabs)
        {
            // The loop variables are new in each pass, so each listener keeps its own state
            // instead of sharing the last one.
            tab?.button?.OnClick.AddListener(() => ChangeTab(state));
        }
    }

    /// <summary>
    /// Built from the fields at each read, so it reflects buttons assigned later; an unassigned tab
    /// appears as null and callers must allow for that.
    /// </summary>
    private IEnumerable<(CustomizationTabButton? Tab, CustomizationState State)> Tabs =>
    [
        (skinTabButton, CustomizationState.Skins), (hatTabButton, CustomizationState.Hats), (hairTabButton, CustomizationState.Hair),
        (facialHairTabButton, CustomizationState.FacialHair), (maskTabButton, CustomizationState.Mask), (backTabButton, CustomizationState.Back),
    ];

    public void SetEnabled(bool enabled)
    {
        if (enabled)
        {
            Open();
        }
        else
        {
            Close();
        }
    }

    private void Open()
    {
        IsOpen = true;
        Enabled = true;
        if (!listening)
        {
            GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
            listening = true;
        }
        // The tab from the last opening is still stored, so every opening goes back to skins here.
        // This runs before the skin indices are set below, because it may itself overwrite them
        // while leaving the old tab.
        ChangeTab(CustomizationState.Skins);
        if (accessoryCustomizationManager?.ControllerOf(CustomizationState.Skins) is { } skins)
        {
            // ChangeTab keeps an index it already has and takes the worn colour just when it
            // leaves the skins tab. Reading both from the controller again makes the screen start
            // from what is worn now, whichever tab was left last.
            indexPerControllerDictionary[skins] = skins.SelectedSkinIndex;
            materialIndex = skins.SelectedMaterialIndex;
            UpdateNameLabel(skins);
            UpdateMaterialLabel();
            skins.UpdateShopPlayerSkin(skins.SelectedSkinIndex);
            RefreshButtons();
        }
        Presenters.SetActive(characterPreviewParent, true);
        Presenters.SetActive(screen, true);
        hiddenWhileOpen.Hide();
    }

    private void Close()
    {
        IsOpen = false;
        if (listening)
        {
            GlobalHub.Disconnect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
            listening = false;
        }
        // The previews go back to the worn look and the next opening starts from it.
        foreach (var controller in indexPerControllerDictionary.Keys.ToList())
        {
            // The keys were copied to a list first, so the loop does not walk the dictionary while
            // writing to it. The call resets the preview and returns the worn index, which becomes
            // the browsed one.
            indexPerControllerDictionary[controller] = controller.UpdateShopPlayerSkinToSelected();
        }
        if (customizationCamera is { IsAlive: true } camera)
        {
            // A glide still running would go on moving the camera after the screen has closed.
            camera.Transform.KillTweens();
            camera.FieldOfView = maxFieldOfView;
        }
        Presenters.SetActive(characterPreviewParent, false);
        Presenters.SetActive(screen, false);
        hiddenWhileOpen.Restore();
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        // Covers destruction while the screen is open, when Close has not run: the hub would
        // otherwise keep calling a destroyed component.
        if (listening)
        {
            GlobalHub.Disconnect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
            listening = false;
        }
    }

    /// <summary>
    /// The amount of the change is ignored, because RefreshButtons reads the current balance
    /// itself.
    /// </summary>
    private void OnPlayerMoneyChanged(int change) => RefreshButtons();

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        // Returning here keeps the same frame from also browsing or zooming on a screen that was
        // just asked to close.
        if (InputHelper.CancelDown)
        {
            GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
            return;
        }
        // With a gamepad the left and right of the stick move between the controls instead.
        if (InputHelper.HorizontalDown && !InputHelper.ControllerInputActive)
        {
            Browse(InputHelper.HorizontalRaw > 0f ? 1 : -1);
        }
        if (App.IsDevBuild && skinScreenshots is { IsAlive: true } tool && App.GetSystem<InputSystem>().GetKeyDown(Key.F9))
        {
            tool.Render();
        }
        // With no event system the pointer counts as off the UI, so the wheel still zooms. For
        // example, a scroll of 0.5 at 60 degrees gives 60 − 0.5 × 40 = 40; results outside the two
        // limits are clamped to them.
        if (InputHelper.MouseScrollWheel != 0f && customizationCamera is { IsAlive: true } camera && eventSystem?.IsPointerOverUI() != true)
        {
            // Away from the player zooms in.
            camera.FieldOfView = Math.Clamp(camera.FieldOfView - InputHelper.MouseScrollWheel * 40f, minFieldOfView, maxFieldOfView);
        }
    }

    /// <summary>Makes <paramref name="state"/> the current tab; the tab left shows its worn item again.</summary>
    public void ChangeTab(CustomizationState state)
    {
        var manager = accessoryCustomizationManager;
        // Leaving comes first, while the field still names the old tab. Choosing the tab that is
        // already current passes through here too and so drops its browsed entry in favour of the
        // worn one.
        if (manager?.ControllerOf(_currentCustomizationState) is { } leaving)
        {
            indexPerControllerDictionary[leaving] = leaving.UpdateShopPlayerSkinToSelected();
            if (_currentCustomizationState == CustomizationState.Skins)
            {
                materialIndex = leaving.SelectedMaterialIndex;
            }
        }
        // Has to be set before RefreshButtons below, which finds its controller and entry through
        // this field.
        _currentCustomizationState = state;
        foreach (var (tab, tabState) in Tabs)
        {
            tab?.SetSelected(tabState == state);
        }
        Presenters.SetActive(materialNameAndButtonRoot, state == CustomizationState.Skins);
        GlobalHub.Post(Messages.ResetSelectedNavigableObject);
        if (manager?.ControllerOf(state) is { } current)
        {
            if (!indexPerControllerDictionary.ContainsKey(current))
            {
                // On a first visit browsing starts from the worn entry instead of the head of the
                // list.
                indexPerControllerDictionary[current] = current.SelectedSkinIndex;
            }
            UpdateNameLabel(current);
            UpdateMaterialLabel();
            current.UpdateShopPlayerSkin(indexPerControllerDictionary[current]);
        }
        RefreshButtons();
        MoveCamera(state);
    }

    /// <summary>The browsed index of the current tab.</summary>
    public int BrowsedIndex => Current is { } controller && indexPerControllerDictionary.TryGetValue(controller, out var index) ? index : 0;

    /// <summary>One step left (−1) or right (+1) through the current tab's list, wrapping at both ends.</summary>
    public void Browse(int step)
    {
        // An empty list has no index to wrap to, so the step is dropped before the count is used.
        if (Current is not { } controller || controller.CustomizationDataList.Count == 0)
        {
            return;
        }
        // In a list of 7, stepping right from 6 gives 0 and stepping left from 0 gives 6.
        var index = StoredIndex.Wrap(BrowsedIndex + step, controller.CustomizationDataList.Count);
        indexPerControllerDictionary[controller] = index;
        UpdateNameLabel(controller);
        if (_currentCustomizationState == CustomizationState.Skins && controller is PlayerSkinController skins)
        {
            // Keeps the colour position when the new skin has it and otherwise takes its last
            // colour: position 4 on a skin with 3 colours becomes min(4, 2) = 2. A skin without
            // colours gives max(0, −1) = 0, so the index never turns negative here.
            materialIndex = Math.Min(materialIndex, Math.Max(0, skins.ColourCount(index) - 1));
            UpdateMaterialLabel();
            skins.UpdateShopPlayerMaterial(index, materialIndex);
        }
        else
        {
            controller.UpdateShopPlayerSkin(index);
        }
        RefreshButtons();
    }

    /// <summary>One step through the browsed skin's colours; on the worn skin the colour is worn and stored at once.</summary>
    public void BrowseMaterial(int step)
    {
        if (_currentCustomizationState != CustomizationState.Skins || Current is not PlayerSkinController skins)
        {
            return;
        }
        var index = BrowsedIndex;
        var count = skins.ColourCount(index);
        if (count == 0)
        {
            return;
        }
        materialIndex = StoredIndex.Wrap(materialIndex + step, count);
        UpdateMaterialLabel();
        skins.UpdateShopPlayerMaterial(index, materialIndex);
        // No ownership check is needed, because IsOwned treats skins as always owned. On a skin
        // that is not worn the colour stays a preview until Select.
        if (index == skins.SelectedSkinIndex)
        {
            skins.UpdateGamePlayerMaterial(materialIndex);
        }
        RefreshButtons();
    }

    private void UpdateNameLabel(ICustomizationController controller)
    {
        var list = controller.CustomizationDataList;
        // An index outside the list leaves the previous text standing.
        var index = indexPerControllerDictionary.TryGetValue(controller, out var i) ? i : controller.SelectedSkinIndex;
        if (playerSkinNameText is not null && index >= 0 && index < list.Count)
        {
            playerSkinNameText.Content = Counted(list[index].DisplayName, index, list.Count);
        }
    }

    private void UpdateMaterialLabel()
    {
        // Asks for the skins controller directly instead of Current, because ChangeTab calls this
        // for the other tabs as well.
        if (materialNameText is null || accessoryCustomizationManager?.ControllerOf(CustomizationState.Skins) is not PlayerSkinController skins)
        {
            return;
        }
        var skinIndex = indexPerControllerDictionary.TryGetValue(skins, out var i) ? i : skins.SelectedSkinIndex;
        if (skinIndex < 0 || skinIndex >= skins.CustomizationDataList.Count)
        {
            return;
        }
        var colours = skins.CustomizationDataList[skinIndex].MaterialSet.Materials;
        if (materialIndex >= 0 && materialIndex < colours.Count)
        {
            materialNameText.Content = Counted(BaseCustomizationData.DisplayNameOf(colours[materialIndex].Name), materialIndex, colours.Count);
        }
    }

    /// <summary>A label and its place in the list: "Top Hat\n3/7".</summary>
    public static string Counted(string name, int index, int count) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\n{1}/{2}", name, index + 1, count);

    private void MoveCamera(CustomizationState state)
    {
        if (customizationCamera is not { IsAlive: true } camera)
        {
            return;
        }
        var mark = state switch
        {
            CustomizationState.Back => customizationCameraBackPositioningTransform,
            CustomizationState.Skins => customizationCameraSkinsPositioningTransform,
            _ => customizationCameraHatPositioningTransform,
        };
        var transform = camera.Transform;
        // Stops the previous glide before a new one starts, so two tweens do not pull the camera
        // to different marks. This comes before the null check, so a tab without a mark leaves the
        // camera where it stands at that moment.
        transform.KillTweens();
        if (mark is null)
        {
            return;
        }
        if (cameraMoveDuration <= 0f)
        {
            transform.SetPositionAndRotation(mark.Position, mark.Rotation);
            return;
        }
        // Position and rotation share duration and easing, so they arrive together.
        transform.TweenPosition(mark.Position, cameraMoveDuration).SetRealTime().SetEase(Ease.InOutQuad);
        transform.TweenRotation(mark.Rotation, cameraMoveDuration).SetRealTime().SetEase(Ease.InOutQuad);
    }
}
