using System.Collections;
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Presentation;

/// <summary>The HUD: level and coin labels, price, phase panels, stage dots, action texts, card pop-up and tutorial hands.</summary>
public class GameUI : Behaviour
{
    public const string FreeLabel = "Free";
    public const int PanelLost = 1;
    public const int PanelWon = 2;
    public const int PanelMerge = 3;
    public const int PanelSkills = 4;
    public const int PanelCardPopUp = 5;
    /// <summary>The action text played when the first skill menu of a fight opens.</summary>
    public const int SkillMenuCaption = 1;
    const string ActionTrigger = "text";
    const string ActionHiddenState = "Hidden";
    const float HandPeriod = 1.5f;

    static readonly SceneSingleton<GameUI> instance = new();

    public Text? lvlNumS;
    public Text? lvlNumE;
    public Text? cointText;
    public Text? priceText;
    public GameObject?[] Buttons = [];
    public Canvas? canvasUI;
    public GameObject? HandBuy;
    public GameObject? ButtonBuy;
    public GameObject? HandPanel;
    public RectTransform? Hand;
    public Animator?[] actionAnimators = [];
    public Stages? Stage;
    public string passedStageIcon = "";
    public string idleStageIcon = "";
    public string currentStageIcon = "";
    public CardSetting? CardSetting;
    public ExperianceBar? ExperianceBar;
    public WindowsPointer? WindowsPointer;
    public CardItem? cardPopUp;
    /// <summary>The card collection view opened by the Cards control.</summary>
    public GameObject? cardsPanel;
    public RectTransform? mCanvas;

    Coroutine? handRoutine;
    Button? buyButton;
    Cell? handFrom;
    Cell? handTo;

    public static GameUI? Instance => instance.Get();


    protected override void Start()
    {
        mCanvas = canvasUI.Exists() ? canvasUI.GetComponent<RectTransform>() : null;
        buyButton = ButtonBuy.Exists() ? ButtonBuy.GetComponent<Button>() : null;
        ShowPrice();
    }

    public void ShowPrice()
    {
        if (GameData.Instance is { } data) SetLabel(priceText, data.userData.price);
    }

    public void ChangeLvlNum(int num)
    {
        SetLabel(lvlNumS, num);
        SetLabel(lvlNumE, num + 1);
    }

    public void AddCoins(int count)
    {
        if (GameData.Instance is not { } data) return;
        data.userData.money += count;
        data.SaveUserData();
        SetLabel(cointText, data.userData.money);
    }

    /// <summary>Charges one purchase: the price comes off the coins (never below 0) and the price goes up by one.</summary>
    public void RemoveCoins()
    {
        if (GameData.Instance is not { } data) return;
        var record = data.userData;
        record.money -= record.price;
        data.SaveUserData();
        AddPrice();
        if (record.money < 1)
        {
            record.money = 0;
            data.SaveUserData();
        }
        SetLabel(cointText, record.money);
    }

    public void AddPrice()
    {
        if (GameData.Instance is not { } data) return;
        data.userData.price += 1;
        data.SaveUserData();
        SetLabel(priceText, data.userData.price);
    }

    /// <summary>The Buy control reads as usable only while a purchase would go through, so a refused tap is no surprise.</summary>
    protected override void Update()
    {
        if (!buyButton.Exists() || !buyButton.gameObject.activeInHierarchy || GameData.Instance is not { } data) return;
        var record = data.userData;
        buyButton.interactable = record.freeBuy || record.money >= record.price;
    }

    /// <summary>Shows or hides the hand on the Buy control; while shown the price reads "Free".</summary>
    public void HandBuyTutorial(bool value)
    {
        if (value && priceText.Exists()) priceText.text = FreeLabel;
        if (HandBuy.Exists()) HandBuy.SetActive(value);
    }

    public void ActiveButton(int numButton, bool isActive)
    {
        if ((uint)numButton < (uint)Buttons.Length && Buttons[numButton].Exists()) Buttons[numButton]!.SetActive(isActive);
        // The action texts share the middle of the screen with the end panels' titles and with the skill menu,
        // which keeps that place for its own caption.
        if (isActive && numButton is PanelLost or PanelWon or PanelSkills) HideActionTexts(-1);
    }

    /// <summary>
    /// Shows one action text; any other still on screen goes, since they all take the same place. None shows
    /// over an end panel, and over the skill menu only the menu's caption does (a wave due in the frame the
    /// menu opened would otherwise announce itself over the offers).
    /// </summary>
    public void ActiveActionTextAnimation(int num)
    {
        if ((uint)num >= (uint)actionAnimators.Length || !actionAnimators[num].Exists()) return;
        if (IsPanelOpen(PanelLost) || IsPanelOpen(PanelWon) || (num != SkillMenuCaption && IsPanelOpen(PanelSkills))) return;
        HideActionTexts(num);
        actionAnimators[num]!.SetTrigger(ActionTrigger);
    }

    void HideActionTexts(int except)
    {
        for (var i = 0; i < actionAnimators.Length; i++)
        {
            var animator = actionAnimators[i];
            if (i == except || !animator.Exists()) continue;
            animator.ResetTrigger(ActionTrigger);
            animator!.Play(ActionHiddenState);
        }
    }

    public void ActiveStage(int num)
    {
        if (Stage.Exists()) Stage.ActiveNumStage(num);
    }

    public void DeactiveStage()
    {
        if (Stage.Exists()) Stage.ResetStages();
    }

    /// <summary>Opens the pop-up of a newly reached card; the board is not touchable until it is closed.</summary>
    public void ActivePopUp(TypeCard typeCard)
    {
        GameInput.Instance?.DeactivateController();
        ActiveButton(PanelCardPopUp, true);
        var (damage, health) = CardSetting.StatsOfRank(typeCard.indexCard);
        if (cardPopUp.Exists())
        {
            cardPopUp.ActiveAbility(true);
            cardPopUp.SetComponent(typeCard.bg, typeCard.activeIcon, typeCard.description, typeCard.name, damage, health);
        }
    }

    public bool IsPopUpOpen => IsPanelOpen(PanelCardPopUp);

    bool IsPanelOpen(int index) => (uint)index < (uint)Buttons.Length && Buttons[index] is { } panel && panel.Exists() && panel.ActiveSelf;

    /// <summary>The pop-up's close control: hides it and gives the board back to the finger.</summary>
    public void ClosePopUp()
    {
        ActiveButton(PanelCardPopUp, false);
        // A card reached in the fight (a resurrected bot) must not wake the board's touch routine.
        if (IsMergePhase()) GameInput.Instance?.ActivateController();
    }

    static bool IsMergePhase()
    {
        var board = GameManager.Instance?.BoardSetting;
        return board.Exists() && board.gameObject.activeInHierarchy && GameCore.Instance is not { isGameOver: true };
    }

    /// <summary>The Cards control: shows the collection of every card; the board rests while it is open.</summary>
    public void OpenCards()
    {
        if (!cardsPanel.Exists()) return;
        GameInput.Instance?.DeactivateController();
        if (CardSetting.Exists()) CardSetting.ActiveCard();
        cardsPanel.SetActive(true);
    }

    public void CloseCards()
    {
        if (!cardsPanel.Exists()) return;
        cardsPanel.SetActive(false);
        GameInput.Instance?.ActivateController();
    }

    /// <summary>Starts the merge hand between the first two cells; fewer than two cells are ignored.</summary>
    public void ActiveHandAnimationMergeTutorial(List<Cell> cells)
    {
        if (cells.Count < 2) return;
        StopHandAnimationMergeTutorial();
        if (HandPanel.Exists()) HandPanel.SetActive(true);
        handFrom = cells[0];
        handTo = cells[1];
        handRoutine = StartCoroutine(HandAnimation());
    }

    public void StopHandAnimationMergeTutorial()
    {
        if (HandPanel.Exists()) HandPanel.SetActive(false);
        if (handRoutine is not null) StopCoroutine(handRoutine);
    }

    public bool IsHandRunning => handRoutine is { IsRunning: true };

    IEnumerator HandAnimation()
    {
        var t = 0f;
        var started = false;
        var target = Vector2.Zero;
        while (true)
        {
            if (!handFrom.Exists() || !handTo.Exists() || !Hand.Exists())
            {
                if (HandPanel.Exists()) HandPanel.SetActive(false);
                yield break;
            }
            var a = Act(handFrom.transform.position);
            var b = Act(handTo.transform.position);
            if (!started)
            {
                Hand.localPosition = new Vector3(a, 0f);
                started = true;
                target = b;
            }
            if (t > HandPeriod)
            {
                t = 0f;
                target = Vector2.DistanceSquared(target, a) < 1e-10f ? b : a;
            }
            t += Time.deltaTime;
            var current = new Vector2(Hand.localPosition.X, Hand.localPosition.Y);
            Hand.localPosition = new Vector3(MathX.Lerp(current, target, t / HandPeriod), 0f);
            yield return null;
        }
    }

    Vector2 Act(Vector3 position) => CanvasPoint(mCanvas, position);

    /// <summary>The canvas-local point of a world position: screen pixels scaled to canvas units, origin at the centre.</summary>
    public static Vector2 CanvasPoint(RectTransform? canvas, Vector3 position)
    {
        var camera = Camera.main;
        if (camera is null || !canvas.Exists()) return Vector2.Zero;
        return ScreenToCanvas(canvas, camera, camera.WorldToScreenPoint(position));
    }

    /// <summary>The canvas-local point of <paramref name="screen"/>, a point in <paramref name="camera"/>'s pixels.</summary>
    public static Vector2 ScreenToCanvas(RectTransform canvas, Camera camera, Vector3 screen) => CanvasMapping.Of(canvas, camera).Map(screen);

    static void SetLabel(Text? label, int value)
    {
        if (label.Exists()) label.SetNumber(value);
    }
}
