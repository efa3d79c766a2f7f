using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;

namespace ContentServer;

/// <summary>The content server alone: settings from appsettings.json, appsettings.{Environment}.json and the
/// environment (ContentServer__PassPhrase, ContentServer__ContentRoot, ...); it listens where "Urls" says.</summary>
public static class ContentServerProgram
{
    public static int Main(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var options = builder.Configuration.GetSection(ContentServerOptions.SectionName).Get<ContentServerOptions>() ?? new ContentServerOptions();
        try
        {
            options = ContentServerHost.Checked(options, AppContext.BaseDirectory);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"ContentServer: {e.Message}");
            return 2;
        }

        ContentCatalog catalog;
        try
        {
            catalog = ContentCatalog.Load(options.ContentRoot);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ContentServer: the content in \"{options.ContentRoot}\" cannot be read: {e.Message}");
            return 1;
        }

        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        var app = builder.Build();
        ContentServerHost.Configure(app, Task.FromResult(catalog), options);
        app.Run();
        return 0;
    }
}
