/*
 * Checks how a component type written in a scene binds to a class when two namespaces each declare
 * a Twin. The short name must stop the load with a message naming both candidates, while the full
 * name must reach the right class. The two Twin classes after the test exist to create this clash.
 */
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Content
{
    public class ComponentTypesTests
    {
        [Fact]
        public void A_class_name_two_namespaces_share_is_refused_and_the_full_name_binds()
        {
            using var t = new HeadlessRun(ownContent: true);
            t.Scene("Short", @"{ ""name"": ""Short"", ""objects"": [ { ""name"": ""A"", ""components"": [ { ""type"": ""Twin"" } ] } ] }");
            t.Scene("Full", @"{ ""name"": ""Full"", ""objects"": [ { ""name"": ""A"", ""components"": [ { ""type"": ""Kavsak.Engine.Tests.Content.Right.Twin"", ""side"": 2 } ] } ] }");

            var refused = Assert.Throws<ContentException>(() => t.Host.LoadScene("Short"));
            Assert.Contains("'Twin' is ambiguous (Kavsak.Engine.Tests.Content.Left.Twin, Kavsak.Engine.Tests.Content.Right.Twin)", refused.Message);
            Assert.Null(ComponentTypes.Find("Twin"));

            t.Host.LoadScene("Full");
            // Side 2 comes from the scene text, since Right.Twin starts at 0. Had Left.Twin been
            // bound, GetComponent would not have found this type.
            Assert.Equal(2, GameObject.Find("A").GetComponent<Right.Twin>().side);
        }
    }
}

namespace Kavsak.Engine.Tests.Content.Left
{
    public sealed class Twin : MonoBehaviour { public int side = 1; }
}

namespace Kavsak.Engine.Tests.Content.Right
{
    public sealed class Twin : MonoBehaviour { public int side; }
}
