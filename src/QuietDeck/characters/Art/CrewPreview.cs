/*
 * Builds a self-contained scene under one root: a camera, a floor plate and a grid of animated
 * figures. Build dresses each figure by merging skins from the shared skeleton data, then hands a
 * PreviewActor its row's playlist. From Start on, the actor drives itself: it queues the playlist
 * on the skeleton's animation state, and the Complete event queues it again after the last entry.
 * Skeletons must be initialized before they are dressed, and an actor's fields must be set before
 * its Start runs.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Characters;

/// <summary>
/// A look at the whole crew: one figure per suit colour (and one dressed in the rancher set), in a grid,
/// each row acting out something different. For checking art by eye, not used in play.
/// </summary>
public static class CrewPreview
{
    public const int Columns = 4;
    public const float SpacingX = 1.7f, SpacingY = 1.75f;

    /// <summary>What each row plays, in order; a row repeats its list.</summary>
    public static readonly string[][] RowPlaylists =
    [
        [CrewSkeletonFactory.Animations.Walk],
        [CrewSkeletonFactory.Animations.Idle],
        [CrewSkeletonFactory.Animations.Kill, CrewSkeletonFactory.Animations.Idle],
        [CrewSkeletonFactory.Animations.EnterVent, CrewSkeletonFactory.Animations.ExitVent, CrewSkeletonFactory.Animations.Idle],
        [CrewSkeletonFactory.Animations.Die, CrewSkeletonFactory.Animations.Revive, CrewSkeletonFactory.Animations.Fry, CrewSkeletonFactory.Animations.Revive],
    ];

    public static SceneObject Build()
    {
        var data = CrewSkeletonFactory.Shared;
        var root = new SceneObject("CrewPreview");

        // One extra cell holds the rancher figure, so 19 suits give 20 figures. The row count
        // rounds up: (20 + 3) / 4 = 5, which matches the five playlists.
        int count = CrewPalette.Suits.Length + 1;
        int rows = (count + Columns - 1) / Columns;
        float width = (Columns - 1) * SpacingX, height = (rows - 1) * SpacingY;

        var camObj = new SceneObject("PreviewCamera", root.Transform) { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector2(0f, 0.6f);
        var cam = camObj.AddComponent<Camera>();
        // Derived from the grid so that added rows still fit: five rows span 4 * 1.75 = 7 units,
        // giving 3.5 + 1.4 = 4.9. The floor's half height uses the same sum.
        cam.OrthographicSize = height * 0.5f + 1.4f;
        cam.BackgroundColor = CrewPalette.Deck;

        var floor = new SceneObject("PreviewFloor", root.Transform).AddComponent<PreviewFloor>();
        floor.HalfSize = new Vector2(width * 0.5f + 1.6f, height * 0.5f + 1.4f);

        for (int i = 0; i < count; i++)
        {
            int row = i / Columns, col = i % Columns;
            // Centres the grid on the origin and fills it from the top left: figure 0 stands at
            // (-2.55, 3.5), figure 19 at (2.55, -3.5).
            var pos = new Vector2(-width * 0.5f + col * SpacingX, height * 0.5f - row * SpacingY);
            var fig = new SceneObject($"Crew {i}", root.Transform);
            fig.Transform.Position = pos;
            var body = fig.AddComponent<AnimatedSkeleton>();
            body.Initialize(data);

            // A new skin per figure collects its parts, so the suits stay separate although the
            // figures share one skeleton data.
            var skin = new Skin("preview");
            if (i < CrewPalette.Suits.Length)
            {
                skin.AddSkin(data, CrewPalette.Suits[i].SkinName);
            }
            else
            {
                skin.AddSkin(data, CrewPalette.Suits[0].SkinName);
                skin.AddSkin(data, CrewSkeletonFactory.Skins.RancherSet);
            }
            skin.AddSkin(data, CrewSkeletonFactory.Skins.Knife);
            body.Skeleton!.SetSkin(skin);
            // Must follow SetSkin, so that the slots take their setup attachments from the merged
            // skin.
            body.Skeleton.SetToSetupPose();

            var renderer = fig.AddComponent<SkeletonRenderer>();
            renderer.SortByY = true;

            var player = fig.AddComponent<PreviewActor>();
            player.Playlist = RowPlaylists[row % RowPlaylists.Length];
            // Shifts each column by 0.23 s, so the figures of a row show different moments of the
            // same animation.
            player.Phase = col * 0.23f;
            player.Pace = row == 0;
        }
        return root;
    }

    /// <summary>Plays a row's list over and over; a walker paces left and right.</summary>
    sealed class PreviewActor : Component
    {
        public string[] Playlist = [];
        public float Phase;
        public bool Pace;
        AnimatedSkeleton? m_Body;
        Vector2 m_Home;
        float m_Time;

        protected override void Start()
        {
            m_Body = GetComponent<AnimatedSkeleton>();
            m_Home = Transform.Position;
            var state = m_Body!.State!;
            state.DefaultMix = 0.1f;
            state.Complete += OnComplete;
            Queue();
            // Skips ahead by the phase; this has to come after Queue, as there is no animation to
            // advance before it.
            m_Body.Advance(Phase);
        }

        void Queue()
        {
            var state = m_Body!.State!;
            bool single = Playlist.Length == 1;
            // A single entry loops by itself. In a longer list nothing loops, since a looping
            // first entry is not needed when OnComplete restarts the whole list.
            state.SetAnimation(0, Playlist[0], single);
            for (int i = 1; i < Playlist.Length; i++)
            {
                bool last = i == Playlist.Length - 1;
                // hold still poses a moment so they can be seen
                state.AddAnimation(0, Playlist[i], false, last ? 0.6f : 0.5f);
            }
        }

        void OnComplete(TrackEntry e)
        {
            // The name alone is not enough: the last row plays Revive twice, and the earlier one
            // still has Fry queued behind it. Only the final entry has no Next.
            if (Playlist.Length > 1 && e.Animation.Name == Playlist[^1] && e.Next == null) Queue();
        }

        protected override void Update()
        {
            if (!Pace) return;
            m_Time += Time.DeltaTime;
            // half a unit each way, turning at the ends
            float x = MathF.Sin(m_Time * 1.2f + Phase * 4f) * 0.5f;
            // Cosine is the slope of the sine above, so its sign tells the walking direction;
            // negative means moving left, and the figure is flipped.
            float vx = MathF.Cos(m_Time * 1.2f + Phase * 4f);
            Transform.Position = m_Home + new Vector2(x, 0f);
            m_Body!.Skeleton!.FlipX = vx < 0;
        }
    }

    /// <summary>A deck plate behind the figures so outlines read against something.</summary>
    sealed class PreviewFloor : Renderer
    {
        public Vector2 HalfSize;
        public PreviewFloor() { SortingLayer = SortingLayers.Floor; }

        public override void Draw(DrawList list)
        {
            var c = Transform.Position;
            list.AddRoundedRect(c, HalfSize * 2f, 0.4f, CrewPalette.Hull);
            // Steps by the row spacing so that a line falls 0.925 below each row of figures; with
            // a half height of 4.9 the first is drawn at -4.425, just inside the plate.
            for (float y = -HalfSize.Y + SpacingY * 0.5f; y < HalfSize.Y; y += SpacingY)
                list.AddLine(c + new Vector2(-HalfSize.X, y - 0.4f), c + new Vector2(HalfSize.X, y - 0.4f), 0.03f, CrewPalette.Deck);
        }
    }
}
