using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>The information line every rewarded advert's outcome writes, wherever it was asked for.</summary>
public static class AdvertLines
{
    public static void Write(ILog log, ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed: log.Info("The Ad was failed"); break;
            case ShowResult.Skipped: log.Info("The Ad was skipped"); break;
            case ShowResult.Finished: log.Info("The Ad was successfuly shown"); break;
        }
    }
}
