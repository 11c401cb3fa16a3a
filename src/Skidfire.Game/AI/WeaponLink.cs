using System.Reflection;
using Skidfire.Engine;

namespace Skidfire.Game.AI;

/// <summary>
/// The driver's hold on one of its car's weapons: the component is looked up by its type name at the
/// moment of firing (a car may lack a weapon), and its computer entry point is bound once per
/// component, so firing again allocates nothing.
/// </summary>
internal sealed class WeaponLink
{
    public readonly string typeName;
    public readonly string entryPoint;
    private Component? bound;
    private Action? call;
    private bool warned;
    private readonly List<Component> components = new();

    public WeaponLink(string typeName, string entryPoint)
    {
        this.typeName = typeName;
        this.entryPoint = entryPoint;
    }

    /// <summary>The weapon component on the car, or none.</summary>
    public Component? Find(Entity car)
    {
        components.Clear();
        car.GetComponents(components);
        Component? found = null;
        for (int i = 0; i < components.Count && found is null; i++)
        {
            var c = components[i];
            if (c.IsAlive() && c.GetType().Name == typeName) found = c;
        }
        components.Clear();
        return found;
    }

    /// <summary>Calls the entry point on the weapon; false when the weapon has none to call.</summary>
    public bool Call(Component weapon)
    {
        if (!ReferenceEquals(weapon, bound))
        {
            bound = weapon;
            var method = weapon.GetType().GetMethod(entryPoint, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            call = method is null ? null : (Action)Delegate.CreateDelegate(typeof(Action), weapon, method);
        }
        if (call is null)
        {
            // A weapon built without the computer's entry point would never fire for a computer car.
            if (!warned) Log.Warning("{0} on {1} has no {2}() for a computer car to call", typeName, weapon.entity.name, entryPoint);
            warned = true;
            return false;
        }
        call();
        return true;
    }
}
