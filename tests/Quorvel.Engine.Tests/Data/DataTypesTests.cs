/*
 * Checks how component types are found by short or full name, both when the first look-up does the
 * work and when a worker thread has prepared it. The look-up state is shared and static, so each
 * test clears it with ForgetLookUpForTests before it starts. The twin classes at the end give two
 * namespaces the same short names, to show what an ambiguous name yields and how a registration
 * settles it.
 */
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.Data
{
    public class DataTypesTests : IDisposable
    {
        readonly EngineHost _host = EngineHost.CreateHeadless();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// The assertions below pick results by index, so the order counts: 4 is the unknown name,
        /// 5 the shared short name, 6 and 7 the full names.
        /// </summary>
        static readonly string[] Names =
        [
            "Image", "Quorvel.Engine.UI.Image", "Camera", "RectTransform", "NoSuchComponent",
            "LookUpTwin", "Quorvel.Engine.Tests.Data.Left.LookUpTwin", "Quorvel.Engine.Tests.Data.Right.LookUpTwin",
        ];

        [Fact]
        public void A_look_through_made_on_a_worker_finds_what_a_first_look_up_finds()
        {
            DataTypes.ForgetLookUpForTests();
            var firstUse = Names.Select(DataTypes.Find).ToArray();

            // Cleared again, or the second round would only read back what the first one had
            // stored.
            DataTypes.ForgetLookUpForTests();
            Task.Run(DataTypes.Preload).Wait();
            var preloaded = Names.Select(DataTypes.Find).ToArray();

            Assert.Equal(firstUse, preloaded);
            Assert.Equal(typeof(Image), preloaded[0]);
            Assert.Null(preloaded[4]);
            Assert.Null(preloaded[5]); // a short name two types share stays open until one is registered
            Assert.Equal(typeof(Left.LookUpTwin), preloaded[6]);
            Assert.Equal(typeof(Right.LookUpTwin), preloaded[7]);
        }

        [Fact]
        public void A_registration_made_while_a_worker_looks_through_the_assemblies_wins_and_a_scene_reads_with_it()
        {
            DataTypes.ForgetLookUpForTests();
            var worker = Task.Run(DataTypes.Preload);
            // Runs while the worker may be before, in the middle of or past the same type. The
            // outcome has to be the same in each case, so the test waits for the worker before it
            // reads.
            DataTypes.Register(typeof(Left.RegisteredTwin));
            worker.Wait();

            var roots = SceneData.Build("""
                {"objects":[{"name":"Root","components":[{"type":"RegisteredTwin","fields":{"presses":3}},{"type":"Image"}]}]}
                """);

            var root = Assert.Single(roots);
            // Only the Left twin has this field, so the value 3 shows that the short name in the
            // scene led to the registered type.
            Assert.Equal(3, root.GetComponent<Left.RegisteredTwin>()!.presses);
            Assert.NotNull(root.GetComponent<Image>());
        }
    }
}

// Components whose short names two namespaces share.
namespace Quorvel.Engine.Tests.Data.Left
{
    public sealed class LookUpTwin : Behaviour;

    public sealed class RegisteredTwin : Behaviour
    {
        [Serialized] public int presses;
    }
}

namespace Quorvel.Engine.Tests.Data.Right
{
    public sealed class LookUpTwin : Behaviour;

    public sealed class RegisteredTwin : Behaviour;
}
