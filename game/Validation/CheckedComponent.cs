using System.Globalization;
using System.Reflection;
using Engine;

/// <summary>
/// Base of the game's scene components. At creation it links its required companions, reports
/// configuration faults (negative numbers, empty texts, empty arrays, missing elements) as error
/// lines naming field, class and object, initialises the validated components it refers to, and
/// then runs <see cref="OnAwake"/>. It only reports; it never stops the game.
/// </summary>
public class CheckedComponent : Component
{
    [NonSerialized] public bool isInitialized;

    const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    protected override void Awake()
    {
        if (GetType().GetCustomAttribute<CanBeAddedInRuntimeAttribute>() != null)
            Log.Info(GetType().Name + " can be added in runtime, so its creation skips the initialisation");
        else
            InitCheckedComponent();
        OnAwake();
    }

    public virtual void OnAwake() { }

    public void InitCheckedComponent()
    {
        // a template not read yet has nothing to check; it is checked once read
        if (sceneObject.isTemplateUnread) return;
        LinkRequiredComponents();
        if (isInitialized) return;
        isInitialized = true;
        CheckSetup();
        InitializeOtherScriptsOnThisObject();
        InitializeLinkedObjects();
    }

    // ---- validation ----
    public void CheckSetup()
    {
        foreach (var field in PublicFieldsInOrder(GetType()))
        {
            if (!ShouldCheckField(field)) continue;
            var t = field.FieldType;
            if (t == typeof(int) || (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int)) || t == typeof(float) || t == typeof(double))
                CheckNumericValue(field);
            else if (t == typeof(string))
                CheckString(field);
            else if (t.IsArray)
                CheckArray(field);
            else if (!t.IsValueType)
                CheckReference(field);
        }
    }

    // Most derived class first, each class's fields in declaration order.
    static IEnumerable<FieldInfo> PublicFieldsInOrder(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                yield return f;
    }

    public bool ShouldCheckField(FieldInfo field)
    {
        if (!field.IsPublic) return false;
        if (field.DeclaringType == null || !typeof(CheckedComponent).IsAssignableFrom(field.DeclaringType)) return false;
        if (field.GetCustomAttribute<HideInInspectorAttribute>() != null) return false;
        if (field.GetCustomAttribute<NonSerializedAttribute>() != null) return false;
        return true;
    }

    object? Read(FieldInfo f) => f.GetValue(f.IsStatic ? null : this);

    public void CheckNumericValue(FieldInfo field)
    {
        var raw = Read(field);
        if (raw == null) return;
        double value = raw is Enum e ? Convert.ToInt64(e, CultureInfo.InvariantCulture) : Convert.ToDouble(raw, CultureInfo.InvariantCulture);
        if (value < 0 && field.GetCustomAttribute<CanBeNegativeAttribute>() == null)
            Log.Error(field.Name + " is " + value.ToString("G15", CultureInfo.InvariantCulture) + " in " + PrintScriptLocation()
                      + ". It can't be < 0. You should set it to something >= 0 in the Inspector");
    }

    public void CheckString(FieldInfo field)
    {
        var value = Read(field) as string;
        if (string.IsNullOrEmpty(value) && field.GetCustomAttribute<CanBeEmptyAttribute>() == null)
            Log.Error(field.Name + " is empty in " + PrintScriptLocation() + ". You should set some text for it in the Inspector");
    }

    public void CheckReference(FieldInfo field) => _ = Read(field);

    public void CheckArray(FieldInfo field)
    {
        if (Read(field) is not Array array) return;
        if (array.Length == 0)
        {
            if (field.GetCustomAttribute<CanBeEmptyAttribute>() == null)
                Log.Error(field.Name + " array empty in " + PrintScriptLocation() + ". Make sure you have filled the array in Inspector");
            return;
        }
        if (field.GetCustomAttribute<CanHaveNullElementsAttribute>() != null) return;
        foreach (var element in array)
        {
            if (IsMissing(element))
            {
                Log.Error("A null element found in array " + field.Name + " in " + PrintScriptLocation()
                          + ". Make sure you set up the links to all array elemens in Inspector");
                return;
            }
        }
    }

    // A destroyed object counts as missing, as a dangling editor link would.
    static bool IsMissing(object? element) => element switch
    {
        null => true,
        Component c => !c.IsAlive,
        SceneObject o => !o.IsAlive,
        _ => false,
    };

    public string PrintScriptLocation() => GetType().Name + " on object " + sceneObject.name;

    // ---- linking ----
    public Component? GetRequiredComponent(Type type)
    {
        var c = sceneObject.GetComponent(type);
        if (c == null) Log.Error("Component " + type.Name + " is required by " + PrintScriptLocation() + " but the component is missing");
        return c;
    }

    public T? GetRequiredComponent<T>() where T : Component => (T?)GetRequiredComponent(typeof(T));

    public Component[] GetRequiredComponents(Type type)
    {
        var all = sceneObject.GetComponents(type);
        if (all.Length == 0) Log.Error("Component " + type.Name + " is required by " + PrintScriptLocation() + " but the component is missing");
        return all;
    }

    public T[] GetRequiredComponents<T>() where T : Component => GetRequiredComponents(typeof(T)).Cast<T>().ToArray();

    public void LinkRequiredComponents()
    {
        for (Type? level = GetType(); level != null; level = LinkComponentsInBaseClassOf(level))
            LinkRequiredComponentsOnHierarchyLevel(level);
    }

    public void LinkRequiredComponentsOnHierarchyLevel(Type level)
    {
        var required = level.GetCustomAttributes<RequireComponentAttribute>(inherit: true).ToArray();
        foreach (var field in level.GetFields(AnyInstance).OrderBy(f => f.MetadataToken))
        {
            if (field.GetCustomAttribute<AutoLinkAttribute>() == null) continue;
            var t = field.FieldType;
            if (!t.IsArray)
            {
                if (IsComponentAmongRequired(t, required)) field.SetValue(this, GetRequiredComponent(t));
            }
            else
            {
                var et = t.GetElementType()!;
                if (!IsComponentAmongRequired(et, required)) continue;
                var found = GetRequiredComponents(et);
                var arr = Array.CreateInstance(et, found.Length);
                for (int i = 0; i < found.Length; i++) arr.SetValue(found[i], i);
                field.SetValue(this, arr);
            }
        }
    }

    /// <summary>The next level to link: the base class while it still derives from CheckedComponent.</summary>
    public static Type? LinkComponentsInBaseClassOf(Type level)
    {
        var b = level.BaseType;
        return b != null && b != typeof(CheckedComponent) && typeof(CheckedComponent).IsAssignableFrom(b) ? b : null;
    }

    public static bool IsComponentAmongRequired(Type type, RequireComponentAttribute[] required)
    {
        foreach (var r in required)
            if (r.m_Type0 == type || r.m_Type1 == type || r.m_Type2 == type) return true;
        return false;
    }

    // ---- initialising others ----
    public void InitializeOtherScriptsOnThisObject() => BroadcastMessage(nameof(InitCheckedComponent));

    public void InitializeLinkedObjects()
    {
        for (var t = GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(AnyInstance).OrderBy(f => f.MetadataToken))
            {
                var ft = field.FieldType;
                if (typeof(CheckedComponent).IsAssignableFrom(ft))
                {
                    if (field.GetValue(this) is CheckedComponent linked) linked.InitCheckedComponent();
                }
                else if (ft.IsArray && typeof(CheckedComponent).IsAssignableFrom(ft.GetElementType()))
                {
                    if (field.GetValue(this) is Array arr)
                        foreach (var e in arr) (e as CheckedComponent)?.InitCheckedComponent();
                }
            }
        }
    }
}
