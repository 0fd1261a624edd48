/*
 * Assembles the player as a root object with a Reach child for the interaction trigger and a Model
 * child for the skeleton. Build takes its sizes, speeds and privileges from a PlayerTuning and
 * wires the finished parts into the Player component at the end. The registered template reads
 * PlayerTuning.Default when it is invoked, not when it is registered, so a tuning error surfaces
 * on building.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Animation;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Characters;

/// <summary>Builds the imposter: body, reach trigger, movers, hands and the crew figure.</summary>
public static class PlayerTemplate
{
    public const string TemplateName = "Player";
    public const string ReachObjectName = "Reach";
    public const string ModelObjectName = "Model";

    /// <summary>Registers the "Player" template with the shipped tuning.</summary>
    public static void Register() => Templates.Register(TemplateName, parent => Build(PlayerTuning.Default, parent));

    public static SceneObject Build(PlayerTuning tuning, Transform? parent = null)
    {
        var root = new SceneObject(TemplateName, parent) { Layer = LayerIDs.PLAYER_LAYER, Tag = CharacterTags.PLAYER_TAG };

        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        root.AddComponent<CircleCollider2D>().Radius = tuning.m_BodyRadius;

        // The reach trigger sits on its own child so the solid body's contacts never count as reach.
        var reach = new SceneObject(ReachObjectName, root.Transform) { Layer = LayerIDs.PLAYER_LAYER, Tag = CharacterTags.PLAYER_TAG };
        var trigger = reach.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        trigger.Radius = tuning.m_ReachRadius;
        // Shifts the reach circle upward from the feet: with the default radius 0.95 and offset
        // 0.25 it extends 1.2 above the root and 0.7 below.
        trigger.Offset = new System.Numerics.Vector2(0f, tuning.m_ReachOffsetY);
        var hands = reach.AddComponent<PlayerInteraction>();
        hands.m_InteractionPrivileges.AddRange(tuning.m_InteractionPrivileges);

        var model = new SceneObject(ModelObjectName, root.Transform) { Layer = LayerIDs.PLAYER_LAYER };
        var skeleton = model.AddComponent<AnimatedSkeleton>();
        skeleton.Initialize(CrewSkeletonFactory.Shared);
        var renderer = model.AddComponent<SkeletonRenderer>();
        renderer.SortByY = true;
        model.AddComponent<SkeletonAudioEventHandle>();
        var marker = PlayerMarker.Build(root.Transform);

        var animator = root.AddComponent<Animator>();
        animator.Controller = CrewSkeletonFactory.CreateController(AnimationParameters.ToID);
        skeleton.BindAnimator(animator);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Agent.Speed = tuning.m_PathSpeed;
        var path = root.AddComponent<PathBasedMovement>();
        // PathBasedMovement.Start copies m_MaxSpeed into the agent, so setting only the agent's
        // speed would not last: the field's default of 3 would replace the tuned value.
        path.m_MaxSpeed = tuning.m_PathSpeed;
        path.m_StopIfNotReachable = true;
        var joystick = root.AddComponent<JoystickBasedMovement>();
        joystick.m_MaxSpeed = tuning.m_MaxSpeed;
        // Start looks up a rigidbody only when this is null, so the mover keeps the body built
        // above.
        joystick.m_Rigidbody = body;

        var player = root.AddComponent<Player>();
        player.m_Animator = animator;
        player.m_SkeletonAnimation = skeleton;
        player.m_SkeletonTransform = model.Transform;
        player.m_SkeletonRenderer = renderer;
        player.m_Marker = marker;
        // The hands live on the Reach child and the renderer on the Model child, not on the root,
        // so they are handed over directly.
        player.m_Interaction = hands;
        player.m_JoystickMovement = joystick;
        player.m_PathBasedMovement = path;
        return root;
    }
}
