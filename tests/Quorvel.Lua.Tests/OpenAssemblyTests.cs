namespace Quorvel.Lua.Tests;

/// <summary>Every public class of an opened assembly is reached by plain name on first use; the base library is not.</summary>
public sealed class OpenAssemblyTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public OpenAssemblyTests() => _kit.Env.Classes.RegisterAssembly(typeof(OpenAssemblyTests).Assembly);

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Unmarked_public_classes_are_found_by_name_and_their_objects_expose_members()
    {
        Assert.Equal("42 hidden", _kit.Run("trace(CS.Hidden.Secret, CS.SpecialEffect().Secret)"));
        Assert.True(_kit.Env.Classes.IsRegistered(typeof(Hidden))); // resolved once, then cached
        EffectMgr.Instance.Live.Add(new SpecialEffect { Id = 77 });
        Assert.Equal("hidden", _kit.Run("trace(CS.EffectMgr.Instance:Find(77).Secret)"));
    }

    [Theory]
    [InlineData("File")]
    [InlineData("Process")]
    [InlineData("Assembly")]
    [InlineData("Environment")]
    [InlineData("Activator")]
    [InlineData("Marshal")]
    public void Base_library_types_stay_out_of_reach(string name)
        => Assert.Contains($"no script-visible class named '{name}'", _kit.Error($"return CS.{name}"));

    [Theory]
    [InlineData("Open")]
    [InlineData("Start")]
    public void Members_that_give_files_or_processes_are_hidden(string member)
        => Assert.Contains($"CS.Hazards has no member '{member}'", _kit.Error($"return CS.Hazards.{member}"));

    [Fact]
    public void Value_types_answer_to_lower_case_member_names()
        => Assert.Equal("1.5 2.5 1.5 4.0", _kit.Run("local v = CS.Vec2(1.5, 2.5) trace(v.x, v.y, v.X, v:dot(CS.Vec2(1, 1)))"));
}

/// <summary>Public, unmarked: its members that hand out base-library file or process objects are not bound.</summary>
public static class Hazards
{
    public static Stream Open(string path) => File.OpenRead(path);
    public static System.Diagnostics.Process Start(string name) => System.Diagnostics.Process.Start(name);
}
