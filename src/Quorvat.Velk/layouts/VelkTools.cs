using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Layout helpers: inner margins and instantiating UI templates as children.</summary>
public static class VelkTools
{
    /// <summary>Four margins in canvas units.</summary>
    public sealed class Border
    {
        public float Top;
        public float Right;
        public float Bottom;
        public float Left;

        /// <summary>The margins as (Top, Right, Bottom, Left).</summary>
        public Vector4 Borders => new(Top, Right, Bottom, Left);
    }

    /// <summary>
    /// Instantiates a UI template under <paramref name="parent"/> and gives the copy the template's own
    /// anchors, local rotation, local scale and offsets, whatever parenting did to them. Returns the
    /// copy's rectangle transform, or null when the template does not make a UI object.
    /// </summary>
    public static RectTransform? InstantiateAsChild(RectTransform parent, Template template)
    {
        if (parent == null || template == null)
        {
            Log.Error("VelkTools.InstantiateAsChild: " + (parent == null ? "no parent given" : "no template given"));
            return null;
        }
        var engine = Engine.Current;
        if (engine == null)
        {
            Log.Error("VelkTools.InstantiateAsChild: no engine is running");
            return null;
        }
        var copy = template.Build();
        if (copy == null || copy.Transform is not RectTransform rt)
        {
            Log.Error("VelkTools.InstantiateAsChild: template " + template.Name + " does not make a UI object");
            if (copy != null) Engine.Destroy(copy);
            return null;
        }
        var anchorMin = rt.AnchorMin;
        var anchorMax = rt.AnchorMax;
        var rotation = rt.LocalRotation;
        var scale = rt.LocalScale;
        var offsetMin = rt.OffsetMin;
        var offsetMax = rt.OffsetMax;
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.LocalRotation = rotation;
        rt.LocalScale = scale;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>Like <see cref="InstantiateAsChild(RectTransform, Template)"/>; returns the copy's component of type <typeparamref name="T"/>.</summary>
    public static T? InstantiateAsChild<T>(RectTransform parent, Template template) where T : class
    {
        var rt = InstantiateAsChild(parent, template);
        if (rt == null) return null;
        var component = rt.SceneObject.GetComponent<T>();
        if (component == null) Log.Warning("VelkTools.InstantiateAsChild: template " + template.Name + " has no " + typeof(T).Name);
        return component;
    }
}
