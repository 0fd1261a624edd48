/*
 * Assembles a crew member as a small object tree and supplies the tuning it is built from.
 * Register stores a factory under the template name; on each run it asks for Data and passes it to
 * Build. Build puts the body, animator and navigation on the root, and the eye, hands, model and
 * alert mark on child objects. TargetNPC comes last, because it is handed references to the parts
 * made before it. The tuning stays in a static field until ResetStatics clears it.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Animation;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Characters;

/// <summary>Builds a crew member: body and kill reach, walker, eye and cone, hands, figure and alert mark.</summary>
public static class CrewTemplate
{
    public const string TemplateName = "TargetNPC";
    public const string DataName = "crew_member";
    public const string EyeObjectName = "Eye";
    public const string HandsObjectName = "Hands";
    public const string ModelObjectName = "Model";
    public const string AlertObjectName = "Alert";

    static CrewTemplateData? s_Data;

    /// <summary>The shipped tuning, read once; the built-in values when the data folder is absent.</summary>
    public static CrewTemplateData Data
    {
        get
        {
            if (s_Data != null) return s_Data;
            var all = CrewTemplateData.LoadAll(Path.Combine(AppContext.BaseDirectory, "data"));
            // The built-in values are cached too, so a folder added later is seen only after a
            // reset. A crew_*.json that fails its checks throws from LoadAll, even one with
            // another name, and then nothing is cached.
            return s_Data = all.TryGetValue(DataName, out var d) ? d : CrewTemplateData.Default;
        }
    }

    /// <summary>Registers "TargetNPC" with the shipped tuning.</summary>
    public static void Register() => Templates.Register(TemplateName, parent => Build(Data, parent));

    /// <summary>
    /// Runs on the first use of the class and ties the cache to the world reset, after which Data
    /// reads the files again.
    /// </summary>
    static CrewTemplate() => World.OnReset(ResetStatics);

    public static void ResetStatics() => s_Data = null;

    public static SceneObject Build(CrewTemplateData data, Transform? parent = null)
    {
        var root = new SceneObject(TemplateName, parent) { Layer = LayerIDs.NPC_LAYER, Tag = CharacterTags.NEUTRAL_NPC_TAG };

        // A trigger, so the player walks through crew rather than pushing them off their paths.
        var body = root.AddComponent<BoxCollider2D>();
        body.IsTrigger = true;
        body.Size = data.BodySize;
        body.Offset = data.BodyOffset;

        var eye = new SceneObject(EyeObjectName, root.Transform);
        eye.Transform.LocalPosition = data.EyeOffset;
        var vision = eye.AddComponent<ConeVision>();
        vision.StepCount = data.StepCount;
        vision.UpdateFov(data.VisionFov);
        vision.UpdateSize(data.VisionSize);

        var handsObject = new SceneObject(HandsObjectName, root.Transform) { Layer = root.Layer, Tag = root.Tag };
        var hands = handsObject.AddComponent<AIInteraction>();
        // Copies the entries into the hands' own list, leaving the shared tuning untouched.
        hands.m_InteractionPrivileges.AddRange(data.InteractionPrivileges);

        var model = new SceneObject(ModelObjectName, root.Transform);
        model.Transform.LocalScale = new System.Numerics.Vector2(data.ModelScale, data.ModelScale);
        var skeleton = model.AddComponent<AnimatedSkeleton>();
        skeleton.Initialize(CrewSkeletonFactory.Shared);
        // Initialize has to come first, as Skeleton is taken to be non-null here.
        skeleton.Skeleton!.SetSkin(CrewPalette.Suits[0].SkinName);
        model.AddComponent<CrewFacing>();
        var figure = model.AddComponent<SkeletonRenderer>();
        figure.SortByY = true;
        figure.SortingLayer = SortingLayers.Characters;

        var alertObject = new SceneObject(AlertObjectName, root.Transform);
        alertObject.Transform.LocalPosition = data.AlertMarkOffset;
        var alert = alertObject.AddComponent<AlertMark>();

        var animator = root.AddComponent<Animator>();
        animator.Controller = CrewSkeletonFactory.CreateController(AnimationParameters.ToID);
        skeleton.BindAnimator(animator);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Agent.Speed = data.MaxSpeed;
        agent.Agent.Radius = data.AgentRadius;
        var path = root.AddComponent<PathBasedMovement>();
        // The same maximum goes to the navigation agent above and to the movement component;
        // change both together or they start out with different speeds.
        path.m_MaxSpeed = data.MaxSpeed;
        path.m_StopIfNotReachable = data.StopIfNotReachable;

        var npc = root.AddComponent<TargetNPC>();
        npc.m_Animator = animator;
        npc.m_SkeletonAnimation = skeleton;
        npc.m_SkeletonTransform = model.Transform;
        npc.m_Model = figure;
        npc.m_Collider = body;
        npc.m_AlertSprite = alert;
        npc.m_Interaction = hands;
        npc.m_PathBasedMovement = path;
        // The spread builds a new collection, so replacing a point on one crew member does not
        // alter the shared tuning.
        npc.m_PatrolPoints = [.. data.PatrolPoints];
        return root;
    }
}
