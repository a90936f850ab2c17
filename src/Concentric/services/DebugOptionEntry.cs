using System.Reflection;
using System.Text.RegularExpressions;

namespace Concentric.Services;

/// <summary>One button or stepper of the console, found on an option container.</summary>
public sealed partial class DebugOptionEntry
{
    private DebugOptionEntry(object container, MemberInfo member, DebugOptionAttribute option)
    {
        Container = container;
        Member = member;
        Option = option;
        Label = option.Label ?? Words().Replace(member.Name, " $1").Trim();
    }

    public object Container { get; }

    public MemberInfo Member { get; }

    public DebugOptionAttribute Option { get; }

    public string Category => Option.Category;

    public string Label { get; }

    public bool IsStepper => Member is PropertyInfo;

    public string Name => Member.Name;

    /// <summary>Every marked member of the containers, by category in the order they first appear, then by sort priority.</summary>
    public static List<DebugOptionEntry> Collect(IEnumerable<object> containers)
    {
        var entries = new List<DebugOptionEntry>();
        foreach (var container in containers)
        {
            foreach (var member in container.GetType().GetMembers(BindingFlags.Public | BindingFlags.Instance))
            {
                var option = member.GetCustomAttribute<DebugOptionAttribute>();
                var usable = member switch
                {
                    MethodInfo method => method.GetParameters().Length == 0,
                    PropertyInfo property => property.PropertyType == typeof(int) && property.CanRead && property.CanWrite,
                    _ => false,
                };
                if (option != null && usable)
                {
                    entries.Add(new DebugOptionEntry(container, member, option));
                }
            }
        }

        var categories = entries.Select(entry => entry.Category).Distinct().ToList();
        return entries.OrderBy(entry => categories.IndexOf(entry.Category)).ThenBy(entry => entry.Option.Sort).ToList();
    }

    public void Invoke() => ((MethodInfo)Member).Invoke(Container, null);

    public int Value
    {
        get => (int)((PropertyInfo)Member).GetValue(Container)!;
        set => ((PropertyInfo)Member).SetValue(Container, value);
    }

    [GeneratedRegex("(?<=[a-z])([A-Z])")]
    private static partial Regex Words();
}
