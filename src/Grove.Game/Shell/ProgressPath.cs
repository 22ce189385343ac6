using System.Globalization;
using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The progress path: numbered level nodes along a winding path that scrolls without end. Finished
/// levels carry a small tree of their kind, the level to play pulses, the next few are dimmed.
/// After a level the marker walks from the finished node to the next; a tap skips the walk.
/// On a wide window the path runs from left to right across its rectangle, later levels to the right.
/// Node images are made once and reused as the path scrolls.
/// </summary>
public sealed class ProgressPath : Component
{
    public int visibleNodes = 9;
    public float nodeSpacing = 200f;

    /// <summary>Nodes further than this from the middle of the path (reference pixels) are not shown.</summary>
    public float visibleHalfHeight = 620f;
    public float swing = 190f;
    public Vector2 nodeSize = new(150, 150);
    public float walkSeconds = 1.4f;
    public int dimmedAhead = 3;
    public Color doneColor = new(0.49f, 0.8f, 0.29f, 1f);
    public Color currentColor = new(1f, 0.84f, 0.25f, 1f);
    public Color aheadColor = new(1f, 1f, 1f, 0.55f);
    public Color farColor = new(1f, 1f, 1f, 0.22f);

    /// <summary>The colour of each level's tree, by level index.</summary>
    public Color[] kindColors = [];

    public UiImage? marker;

    /// <summary>Draw order of the nodes (discs, trees above, numbers on top), above the panel they lie on.</summary>
    public int sortOrder = 243;

    // Dots on the way from each node to the next, so the nodes read as one path; reference pixels.
    private const int DotsBetween = 3;
    private const float DotSize = 24f;
    private const float DotGap = 12f;

    private sealed class Node
    {
        public UiImage Disc = null!;
        public UiText Number = null!;
        public UiImage Tree = null!;
        public UiImage[] Dots = null!;
        public UiImage[] Stars = null!;
        public UiImage Chest = null!;
        public int Shown = int.MinValue;
    }

    private readonly List<Node> nodes = new();
    private float scroll;
    private float walkFrom;
    private float walkTo;
    private float walkAge;
    private bool walking;
    private bool dragging;
    private float dragLastY;

    /// <summary>The level number shown under the marker (fractional while it walks).</summary>
    public float MarkerLevel { get; private set; }

    public bool Walking => walking;

    protected override void OnStart() => BuildNodes();

    private void BuildNodes()
    {
        for (var i = nodes.Count; i < visibleNodes; i++)
        {
            // Beside the nodes, not under them: a pulsing node does not scale its dots.
            var dots = new UiImage[DotsBetween];
            for (var d = 0; d < DotsBetween; d++)
            {
                var dotObj = Runtime.CreateObject("Dot", Transform);
                dots[d] = new UiImage { sprite = Sprite.Named("circle"), size = new Vector2(DotSize, DotSize), sortOrder = sortOrder - 1 };
                dotObj.AddComponent(dots[d]);
            }
            var obj = Runtime.CreateObject("Node" + i, Transform);
            var disc = new UiImage { sprite = Sprite.Named("circle"), size = nodeSize, sortOrder = sortOrder };
            obj.AddComponent(disc);
            var numberObj = Runtime.CreateObject("Number", obj.Transform);
            var number = new UiText { size = nodeSize, fontSize = 60, sortOrder = sortOrder + 2 };
            numberObj.AddComponent(number);
            var treeObj = Runtime.CreateObject("Tree", obj.Transform);
            var tree = new UiImage { sprite = Sprite.Named("tree"), size = nodeSize * 0.8f, position = new Vector2(nodeSize.X * 0.75f, 20), sortOrder = sortOrder + 1 };
            treeObj.AddComponent(tree);
            var stars = new UiImage[3];
            for (var k = 0; k < stars.Length; k++)
            {
                var starObj = Runtime.CreateObject("Star", obj.Transform);
                // A row of three on the disc's lower rim, the middle one a little lower, clear of the neighbours' trees.
                stars[k] = new UiImage { sprite = Sprite.Named("star"), size = new Vector2(50, 50), position = new Vector2((k - 1) * 46, -nodeSize.Y * 0.44f - (k == 1 ? 8 : 0)), sortOrder = sortOrder + 3 };
                starObj.AddComponent(stars[k]);
            }
            var chestObj = Runtime.CreateObject("Chest", obj.Transform);
            var chest = new UiImage { sprite = Sprite.Named("chest"), size = nodeSize * 0.5f, position = new Vector2(-nodeSize.X * 0.72f, 26), sortOrder = sortOrder + 3 };
            chestObj.AddComponent(chest);
            nodes.Add(new Node { Disc = disc, Number = number, Tree = tree, Dots = dots, Stars = stars, Chest = chest });
        }
    }

    /// <summary>Shows the path at the level to play, with no walk.</summary>
    public void ShowAt(int level)
    {
        walking = false;
        MarkerLevel = scroll = Math.Max(1, level);
        Layout();
    }

    /// <summary>Shows the path with the marker walking from one level's node to the next.</summary>
    public void Walk(int fromLevel, int toLevel)
    {
        walkFrom = Math.Max(1, fromLevel);
        walkTo = Math.Max(1, toLevel);
        walkAge = 0;
        walking = !GameSettings.Reduced(Runtime);
        MarkerLevel = scroll = walking ? walkFrom : walkTo;
        Layout();
    }

    public void SkipWalk()
    {
        if (!walking) return;
        walking = false;
        MarkerLevel = scroll = walkTo;
    }

    protected override void OnUpdate()
    {
        var input = Input;
        if (walking)
        {
            if (input.PointerPressed) SkipWalk();
            else
            {
                // Real time: the path walks on its own clock, paused game or not.
                walkAge += Time.RealDeltaTime;
                var t = Math.Clamp(walkAge / walkSeconds, 0f, 1f);
                var e = t * t * (3 - 2 * t);
                MarkerLevel = scroll = walkFrom + (walkTo - walkFrom) * e;
                if (t >= 1) walking = false;
            }
        }
        else ScrollByDrag(input);
        Layout();
    }

    private void ScrollByDrag(InputState input)
    {
        if (input.PointerPressed)
        {
            dragging = true;
            dragLastY = Along(input.PointerPosition);
        }
        if (!input.PointerHeld)
        {
            dragging = false;
            return;
        }
        if (!dragging) return;
        var scale = UiLayout.Scale(input.ScreenWidth, input.ScreenHeight);
        var dy = (Along(input.PointerPosition) - dragLastY) / scale;
        dragLastY = Along(input.PointerPosition);
        // The path follows the finger; later levels lie above (or to the right), so a drag downwards (or leftwards) brings them into view.
        scroll = Math.Max(1f, scroll - dy / nodeSpacing);
    }

    /// <summary>The level a node shows and where, for the current scroll.</summary>
    private void Layout()
    {
        if (nodes.Count == 0) BuildNodes();
        var game = Runtime.Unique<GameManagement>();
        // The level to play: where the marker is going, or where it stands.
        var current = (int)MathF.Round(walking ? walkTo : MarkerLevel);
        var kinds = Alive(game) ? game!.maxLevelIndex + 1 : 1;
        var first = (int)MathF.Floor(scroll) - visibleNodes / 2;
        var pulse = 1f + 0.08f * MathF.Sin((float)Time.RealNow * 5f);
        var reach = Reach();
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var level = first + i;
            var show = level >= 1 && MathF.Abs(level - scroll) * nodeSpacing <= reach;
            node.Disc.SceneObject.SetActive(show);
            PlaceDots(node, level, show && MathF.Abs(level + 1 - scroll) * nodeSpacing <= reach, current);
            if (!show) continue;
            node.Disc.position = NodePosition(level);
            if (node.Shown != level)
            {
                node.Shown = level;
                node.Number.text = level.ToString(CultureInfo.InvariantCulture);
            }
            var done = level < current;
            node.Disc.color = done ? doneColor : level == current ? currentColor : level <= current + dimmedAhead ? aheadColor : farColor;
            node.Tree.SceneObject.SetActive(done);
            if (done) node.Tree.color = KindColor((level - 1) % kinds);
            ShowRecords(node, level, done, current);
            var s = level == current && !walking ? pulse : 1f;
            node.Disc.Transform.LocalScale = new Vector3(s, s, 1);
        }
        if (Alive(marker)) marker!.position = NodePosition(MarkerLevel) + new Vector2(0, nodeSize.Y * 0.7f);
    }

    /// <summary>The dots from a level's node to the next one's, spread over the gap between the two discs.</summary>
    private void PlaceDots(Node node, int level, bool show, int current)
    {
        var from = NodePosition(level);
        var to = NodePosition(level + 1);
        var along = to - from;
        var length = along.Length();
        var clear = nodeSize.X * 0.5f + DotGap + DotSize * 0.5f;
        // As many as fit between the discs with room around each; on a short step, fewer.
        var room = length - 2f * clear;
        var count = room < 0f ? 0 : Math.Min(DotsBetween, (int)(room / (DotSize + DotGap)) + 1);
        var color = level + 1 <= current ? doneColor : level + 1 <= current + dimmedAhead ? aheadColor : farColor;
        color.A *= 0.8f;
        for (var d = 0; d < node.Dots.Length; d++)
        {
            var dot = node.Dots[d];
            var on = show && d < count;
            dot.SceneObject.SetActive(on);
            if (!on) continue;
            var t = count == 1 ? 0.5f : d / (count - 1f);
            dot.position = from + along / length * (clear + room * t);
            dot.color = color;
        }
    }

    // A finished node shows its best stars (none for a level finished before stars were kept); a
    // chest node shows its chest, dimmed once opened.
    private void ShowRecords(Node node, int level, bool done, int current)
    {
        var best = done ? LevelRecords.BestStars(Store, level) : 0;
        for (var k = 0; k < node.Stars.Length; k++)
        {
            node.Stars[k].SceneObject.SetActive(done);
            node.Stars[k].color = k < best ? UiManaging.StarEarned : UiManaging.StarMissed;
        }
        var chest = LevelRecords.HasChest(level);
        node.Chest.SceneObject.SetActive(chest);
        if (!chest) return;
        var opened = LevelRecords.ChestOpened(Store, level, current);
        node.Chest.sprite = Sprite.Named(opened ? "chest_open" : "chest");
        node.Chest.color = opened ? new Color(1f, 1f, 1f, 0.6f) : Color.White;
    }

    private Color KindColor(int kind) => kind >= 0 && kind < kindColors.Length ? kindColors[kind] : doneColor;

    private bool Across => UiLayout.IsLandscape(Input.ScreenWidth, Input.ScreenHeight);

    private float Along(Vector2 screen) => Across ? screen.X : screen.Y;

    /// <summary>How far from the middle a node may stand: across a wide window, as far as the path's rectangle reaches.</summary>
    private float Reach()
    {
        var area = GetComponent<UiElement>();
        if (!Across || area == null) return visibleHalfHeight;
        var halfWidth = area.ScreenRect.Width / UiLayout.Scale(Input.ScreenWidth, Input.ScreenHeight) * 0.5f;
        return MathF.Max(0f, halfWidth - nodeSize.X * 0.5f);
    }

    private Vector2 NodePosition(float level)
    {
        var side = swing * MathF.Sin(level * 1.1f);
        var along = (level - scroll) * nodeSpacing;
        return Across ? new Vector2(along, side) : new Vector2(side, along);
    }
}
