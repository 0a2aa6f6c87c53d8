using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client.Internal;

/// <summary>
/// The engine types the game scripts use, by plain name. Only these (and the types nested in them) expose members
/// to scripts; other engine objects pass through scripts as opaque values.
/// </summary>
internal static class EngineScriptTypes
{
    static readonly Type[] Types =
    [
        // objects and their placement
        typeof(EngineObject), typeof(GameObject), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(RectTransform),
        typeof(HideFlags), typeof(Space),
        // values
        typeof(Vector2), typeof(Vector3), typeof(Quaternion), typeof(Color), typeof(Rect),
        // time, input, the device
        typeof(Time), typeof(Input), typeof(KeyCode), typeof(Touch), typeof(TouchPhase), typeof(Gestures), typeof(Finger),
        typeof(Application), typeof(RuntimePlatform), typeof(NetworkReachability), typeof(Screen),
        // scenes, resources, waiting
        typeof(SceneManager), typeof(LoadSceneMode), typeof(Resources), typeof(Sprite), typeof(Font), typeof(TextAsset),
        typeof(AsyncOperation), typeof(WaitForSeconds), typeof(WaitForSecondsRealtime), typeof(WaitForEndOfFrame),
        // the UI toolkit
        typeof(Canvas), typeof(CanvasScaler), typeof(CanvasGroup), typeof(Graphic), typeof(Image), typeof(Text), typeof(TextAnchor),
        typeof(Button), typeof(ScrollRect), typeof(UIEvent), typeof(EventSystem), typeof(PointerEventData),
        typeof(PhysicsRaycaster), typeof(RaycastResult),
        typeof(RectOffset), typeof(Scrollbar), typeof(RectMask2D), typeof(LayoutRebuilder), typeof(ContentSizeFitter), typeof(LayoutGroup),
        typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup), typeof(RectTransformUtility),
        // physics
        typeof(Physics), typeof(Collider), typeof(BoxCollider), typeof(SphereCollider), typeof(CapsuleCollider), typeof(MeshCollider),
        typeof(Rigidbody), typeof(RaycastHit), typeof(Collision), typeof(ContactPoint), typeof(QueryTriggerInteraction), typeof(ForceMode),
        typeof(LayerMask), typeof(Ray), typeof(Bounds), typeof(Camera),
        // navigation
        typeof(NavMesh), typeof(NavMeshAgent), typeof(NavMeshPath), typeof(NavMeshHit), typeof(NavMeshPathStatus), typeof(NavMeshSurface),
        typeof(ObstacleAvoidanceType),
        // meshes, skinned meshes and combining them
        typeof(Mesh), typeof(SkinnedMeshRenderer), typeof(CombineInstance),
        // tweens
        typeof(Tween), typeof(TweenSequence), typeof(TransformTweens), typeof(Easing),
        // animators, clips and 2D skeletons
        typeof(Animator), typeof(AnimatorStateInfo), typeof(AnimatorController), typeof(AnimationClip), typeof(AnimationEvent),
        typeof(AnimatorUpdateMode), typeof(HumanBodyBones), typeof(StateMachineBehaviour),
        typeof(SkeletonPlayer), typeof(SkeletonData), typeof(SkeletonPlayback), typeof(SkeletonEvent),
        // curves and materials, which animation components take
        typeof(AnimationCurve), typeof(Keyframe), typeof(Vector4), typeof(Material), typeof(Shader), typeof(MaterialPropertyBlock),
        typeof(Renderer), typeof(MeshRenderer), typeof(SpriteRenderer), typeof(MeshFilter), typeof(Mesh), typeof(PrimitiveType),
        typeof(Camera), typeof(CameraClearFlags), typeof(Texture2D), typeof(RenderTexture), typeof(TextMesh),
        // particles, trails, lines and the values they take
        typeof(ParticleSystem), typeof(ParticleSystemRenderer), typeof(TrailRenderer), typeof(LineRenderer),
        typeof(ParticleSystemStopBehavior), typeof(ParticleSystemCurveMode), typeof(ParticleSystemGradientMode),
        typeof(ParticleSystemSimulationSpace), typeof(ParticleSystemShapeType), typeof(ParticleSystemRenderMode),
        typeof(ParticleSystemAnimationMode), typeof(Gradient), typeof(GradientColorKey), typeof(GradientAlphaKey),
        // sound
        typeof(AudioSource), typeof(AudioListener), typeof(AudioClip), typeof(AudioOutput),
    ];

    public static void Register(LuaClassRegistry classes)
    {
        foreach (var type in Types)
            classes.Register(type);
    }
}
