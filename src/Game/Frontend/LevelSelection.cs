using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The map screen of the menu: chapter buttons that show which chapters are open, and one button per level of
/// the chosen chapter, built at run time as locked, passed (starred) or current. It also carries the names of
/// the preference keys of the selected and unlocked chapters and levels; the game data takes them over
/// (<see cref="GameControlData.Keys"/>) and keeps them after the menu scene is gone.
/// </summary>
public partial class LevelSelection : Behaviour
{
    public static LevelSelection? Instance { get => EngineRegistry.Get<LevelSelection>(); set => EngineRegistry.Set(value); }

    public string selectedLevelPrefs = "";
    public string _unlockedLevelPrefs = "";
    public string[] chapter = Array.Empty<string>();
    public string selectedchapterPrefs = "";
    public string _unlockedChapPrefs = "";
    public SceneObject[] _chapterButtons = Array.Empty<SceneObject>();
    public int[] _levelsInChapter = Array.Empty<int>();
    public SceneObject? _levelButton;
    public SceneObject? _content;
    public Sprite? _lockedBtn, _normalButton, selectedBtn;
    public float buttonCreateDelay;

    /// <summary>The highest chapter the screen opens on every start.</summary>
    public const int OpenChapters = 4;

    // Known from creation, so scripts and the first frame's commands can already use the key names.
    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        Time.Scale = 1f;
        Instance = this;
        if (IsKeyCarrier) return;
        GameControlData.ChapterUnlocked = OpenChapters;
        Log.Debug(OpenChapters.ToString(CultureInfo.InvariantCulture));
        ChapterSelection();
        int selected = GameControlData.ChapterSelected;
        // A stored chapter this screen has no button for (an older build, an edited file) falls back to an open one.
        int clamped = Math.Clamp(selected, 0, Math.Min(_chapterButtons.Length - 1, GameControlData.ChapterUnlocked));
        if (clamped != selected)
        {
            Log.Warning($"the stored chapter {selected} has no open button on the map; chapter {clamped} is selected instead");
            GameControlData.ChapterSelected = clamped;
        }
        ClickOf(ChapterButton(clamped)).OnClick.Invoke();
    }

    /// <summary>Hands this screen's key names to the game data, which keeps them after the menu is gone.</summary>
    public void RememberKeys(GameKeys keys)
    {
        GameKeys.Take(ref keys.SelectedLevel, selectedLevelPrefs);
        GameKeys.Take(ref keys.SelectedChapter, selectedchapterPrefs);
        GameKeys.Take(ref keys.UnlockedChapter, _unlockedChapPrefs);
    }

    protected override void OnDestroy() => RememberKeys(GameControlData.Keys);

    /// <summary>
    /// A screen with neither chapter buttons nor a level container only carries the key names (small test
    /// scenes do this); it has no map to build.
    /// </summary>
    public bool IsKeyCarrier => _chapterButtons.Length == 0 && _content == null && _levelButton == null;

    /// <summary>Refreshes the chapter locks.</summary>
    public void ChapterSelection()
    {
        int unlocked = GameControlData.ChapterUnlocked;
        for (int i = 0; i < chapter.Length && i < _chapterButtons.Length; i++)
        {
            bool locked = unlocked < i;
            ClickOf(ChapterButton(i)).Interactable = !locked;
            Child(ChapterButton(i), "Lock").SetActive(locked);
        }
    }

    /// <summary>Selects a chapter and rebuilds its level buttons (the chapter buttons' click).</summary>
    public void CreateLevels(int chapterNo)
    {
        GameControlData.ChapterSelected = chapterNo;
        Log.Debug("Selected Chapter" + chapterNo.ToString(CultureInfo.InvariantCulture));
        var content = Need(_content, nameof(_content));
        foreach (var child in content.Transform.Children.ToArray())
        {
            // Gone from the list at once, so the new buttons' indices match their levels this frame.
            child.SetParent(null, keepWorld: false);
            child.SceneObject.SetActive(false);
            SceneObject.Destroy(child.SceneObject);
        }
        int unlocked = GameControlData.ChapterUnlocked;
        for (int i = 0; i < _chapterButtons.Length; i++)
        {
            var b = ChapterButton(i);
            Child(b, "Highlight").SetActive(i == chapterNo);
            var click = ClickOf(b);
            if (i == chapterNo) click.Interactable = false;
            else if (i <= unlocked) click.Interactable = true;
        }
        CreateButtons(chapterNo);
        KeepSelectionOpen(chapterNo);
    }

    /// <summary>
    /// A stored level this chapter has no open button for (a played-out chapter keeps the old choice, which an
    /// edited file may have put anywhere) falls back to the highest open level, with a warning.
    /// </summary>
    void KeepSelectionOpen(int chapterNo)
    {
        int count = _levelsInChapter[chapterNo];
        if (count <= 0) return;
        int open = Math.Clamp(GameControlData.LevelUnlocked, 0, count - 1);
        int selected = GameControlData.LevelSelected;
        if (selected >= 0 && selected <= open) return;
        Log.Warning($"the stored level {selected.ToString(CultureInfo.InvariantCulture)} is not open in chapter {chapterNo.ToString(CultureInfo.InvariantCulture)}; level {open.ToString(CultureInfo.InvariantCulture)} is selected instead");
        GameControlData.LevelSelected = open;
    }

    /// <summary>Builds one button per level of the chapter: locked past the open level, starred before it, current at it.</summary>
    public void CreateButtons(int chapterNo)
    {
        if (chapterNo < 0 || chapterNo >= _levelsInChapter.Length)
            throw new InvalidOperationException($"scene requirement: LevelSelection on '{SceneObject.Transform.Path}' has no level count for chapter {chapterNo} (it has {_levelsInChapter.Length})");
        var template = Need(_levelButton, nameof(_levelButton));
        var content = Need(_content, nameof(_content));
        for (int i = 0; i < _levelsInChapter[chapterNo]; i++)
        {
            int u = GameControlData.LevelUnlocked;
            var b = template.Copy(parent: content.Transform);
            b.SetActive(true);
            var lp = b.Transform.LocalPosition;
            b.Transform.LocalPosition = lp with { Z = 0f };
            b.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var text = Child(b, "Text").Get<Text>() ?? throw new InvalidOperationException($"scene requirement: the level button '{template.Name}' has no Text widget on its \"Text\" child");
            text.Value = number;
            b.Name = number;
            b.Get<Tween>()?.Play();
            var click = ClickOf(b);
            // The copy's click selects through its own handler; the template's shared listeners (sounds) stay.
            var handler = b.Get<LevelButtonHandler>() ?? b.Add<LevelButtonHandler>();
            click.OnClick.AddListener(handler.SelectedLevel);
            var face = b.Get<Image>() ?? throw new InvalidOperationException($"scene requirement: the level button '{template.Name}' has no image");
            if (u < i)
            {
                click.Interactable = false;
                face.Sprite = _lockedBtn;
                Child(b, "Lock").SetActive(true);
                Child(b, "Star").SetActive(false);
            }
            else
            {
                click.Interactable = true;
                face.Sprite = _normalButton;
                Child(b, "Lock").SetActive(false);
                bool passed = i < u;
                Child(b, "Star").SetActive(passed);
                if (passed) Log.Debug("Stars Shown");
            }
            if (i == u)
            {
                // Selected first: selecting resets the face of the button at the stored level, which may be this one.
                click.OnClick.Invoke();
                face.Sprite = selectedBtn;
            }
        }
    }

    /// <summary>The previously selected level's button gets its normal face back.</summary>
    public void ResetButton()
    {
        int level = GameControlData.LevelSelected;
        var content = Need(_content, nameof(_content));
        if (level < 0 || level >= content.Transform.Children.Count) return;
        var face = content.Transform.Children[level].SceneObject.Get<Image>();
        if (face != null) face.Sprite = _normalButton;
    }

    public void Level() => Log.Debug("Level No " + SceneObject.Name);

    public void CrossPromotion(string Url) => Engine.Host.OpenUrl(Url);

    /// <summary>The level button that shows the selected face, or null (tests and the bot read it).</summary>
    public SceneObject? SelectedButton
    {
        get
        {
            if (_content == null) return null;
            foreach (var c in _content.Transform.Children)
                if (c.SceneObject.Get<Image>()?.Sprite == selectedBtn && selectedBtn != null) return c.SceneObject;
            return null;
        }
    }

    SceneObject ChapterButton(int i)
    {
        if (i < 0 || i >= _chapterButtons.Length || _chapterButtons[i] == null)
            throw new InvalidOperationException($"scene requirement: LevelSelection on '{SceneObject.Transform.Path}' has no chapter button {i} (it has {_chapterButtons.Length})");
        return _chapterButtons[i];
    }

    static Button ClickOf(SceneObject o) =>
        o.Get<Button>() ?? throw new InvalidOperationException($"scene requirement: '{o.Transform.Path}' has no button");

    static SceneObject Child(SceneObject o, string name) =>
        o.Transform.FindDirect(name)?.SceneObject ?? throw new InvalidOperationException($"scene requirement: '{o.Transform.Path}' has no child \"{name}\"");

    T Need<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"scene requirement: LevelSelection on '{SceneObject.Transform.Path}' has no {field}");
}
