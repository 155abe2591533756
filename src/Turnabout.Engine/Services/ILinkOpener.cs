/*
 * Hands a URL to the platform; RecordingLinks just lists it instead.
 */
namespace Turnabout.Engine.Services;

public interface ILinkOpener
{
    void Open(string url);
}
