/*
 * Turns an export folder, a public address and a listen value into configuration text in a single
 * pass. Render first resolves the folder and derives the location prefix, then checks all three
 * values, and only after that fills the template, because they go in without escaping and a bad
 * one has to throw instead. Folder names, address prefixes and content types come from the
 * constants the rest of the program uses, so the block follows the tree StaticExport writes. The
 * text is only returned, not saved.
 */
using System.Text;
using ContentServer.Library;
using ContentServer.Serving;

namespace ContentServer.Export;

/// <summary>
/// An nginx server block that serves an exported tree as <c>serve</c> answers the library: the
/// catalogue requests mapped to their files by id and issue (the random parameter ignored, POST
/// answered like GET), the files with the server's content types, and every answer revalidated
/// by caches, since a file keeps its address when its version rises.
/// </summary>
public static class NginxConfig
{
    /// <param name="exportDirectory">The exported tree (its real path goes into the block).</param>
    /// <param name="publicBase">The address the tree is served under; its path is the prefix of every location.</param>
    /// <param name="listen">nginx's listen value, e.g. "80" or "127.0.0.1:8080".</param>
    /// <exception cref="ArgumentException">A value that cannot be written into the block safely.</exception>
    public static string Render(string exportDirectory, Uri publicBase, string listen = "80")
    {
        // The block sets disable_symlinks on, which makes nginx refuse a path with a link in it,
        // so the resolved path goes in; the plain full path serves when none can be resolved.
        string root = RealPath.Of(Path.GetFullPath(exportDirectory)) ?? Path.GetFullPath(exportDirectory);
        // Inside nginx quotes a quotation mark ends the value, a dollar sign starts a variable and
        // a backslash escapes. The path also stands in a comment line, which a line break would
        // end.
        if (root.Any(c => char.IsControl(c) || c is '"' or '$' or '\\' or '{' or '}' or ';'))
            throw new ArgumentException($"The export folder's path cannot be written into an nginx block: {root}", nameof(exportDirectory));
        string prefix = new Uri(StaticExport.PublicBaseText(publicBase)).AbsolutePath;
        // The prefix is written unquoted. Percent signs are refused too, since nginx compares
        // locations with the decoded path: "/my%20books/" throws.
        if (!prefix.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '_' or '.' or '~') || prefix.Contains("/../") || prefix.Contains("/./"))
            throw new ArgumentException($"The public base's path must be plain letters, digits and - _ . ~: {prefix}", nameof(publicBase));
        // All is true for an empty string, hence the length test. "[::]:8080" and "*:80" pass,
        // while a space is refused, so no further listen parameters can follow.
        if (listen.Length == 0 || !listen.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '[' or ']' or '*'))
            throw new ArgumentException($"Not an nginx listen address: {listen}", nameof(listen));
        string tree = Path.TrimEndingDirectorySeparator(root);

        var b = new StringBuilder();
        // With $$ only doubled braces insert values; single ones are nginx's own. A request for
        // index.php?id=60&issue=1001 is rewritten to /catalogues/60/1001.json, and without issue
        // to covers.json, matching ExportLayout.CataloguePath; the closing "?" drops the query. An
        // empty "issue=" needs its own test because $arg_issue looks the same when absent.
        b.Append($$"""
            # Readlet library exported to {{tree}}, addressed as {{StaticExport.PublicBaseText(publicBase)}}
            # Written by "ContentServer export"; include it in the http block of nginx.conf.
            server {
                listen {{listen}};
                server_name _;
                root "{{tree}}";
                server_tokens off;
                charset off;
                autoindex off;
                etag on;
                # A cached copy counts as current when it is not older than the file.
                if_modified_since before;
                # The export holds no links; one that appears later is not followed.
                disable_symlinks on;

                if ($request_method !~ ^(GET|HEAD|POST)$) {
                    return 405;
                }

                # Nothing but the library's addresses is answered.
                location / {
                    return 404;
                }

                # Catalogues: {{prefix}}index.php?id=60 or 62, for a book &issue=N; the app's
                # random parameter is ignored.
                location = {{prefix}}index.php {
                    if ($arg_id !~ ^(60|62)$) {
                        return 404;
                    }
                    if ($arg_issue !~ ^[0-9]*$) {
                        return 404;
                    }
                    if ($args ~ (^|&)issue=(&|$)) {
                        return 404;
                    }
                    set $catalogue covers;
                    if ($arg_issue != "") {
                        set $catalogue $arg_issue;
                    }
                    rewrite ^ /{{ExportLayout.CataloguesFolder}}/$arg_id/$catalogue.json? last;
                }

                location ^~ /{{ExportLayout.CataloguesFolder}}/ {
                    internal;
                    types { }
                    default_type "application/json; charset=utf-8";
                    add_header Cache-Control "no-cache";
                    # nginx refuses POST on a static file (405); the app posts, so answer it as a GET.
                    error_page 405 =200 $uri;
                }

                # The files the catalogues name. They keep their addresses from version to version,
                # so caches revalidate them (ETag, Last-Modified) instead of keeping them on trust.
                location ^~ {{prefix}}{{LibraryBuilder.FilesPrefix}} {
                    alias "{{tree}}/{{LibraryBuilder.FilesPrefix}}";
                    types {

            """);
        // nginx wants one line per type with its extensions behind it. The type is quoted because
        // it may hold a semicolon, as in "; charset=utf-8".
        foreach (var group in ContentTypes.Known.GroupBy(k => k.ContentType))
            b.Append($"            \"{group.Key}\" {string.Join(' ', group.Select(k => k.Extension))};\n");
        // Extensions not listed above get the default type, written here without quotes, so that
        // constant must stay free of spaces and semicolons. The empty types blocks below switch
        // off extension lookup, giving each app answer its fixed type.
        b.Append($$"""
                    }
                    default_type {{ContentTypes.Default}};
                    add_header Cache-Control "no-cache";
                    error_page 405 =200 $uri;
                }

                # The newest test build of each app and branch, and its download page.
                location ^~ {{prefix}}{{AppVersions.ApiPrefix}} {
                    alias "{{tree}}/{{AppVersions.ApiPrefix}}";
                    types { }
                    default_type "{{AppVersions.JsonContentType}}";
                    add_header Cache-Control "no-cache";
                    error_page 405 =200 $uri;
                }

                location ^~ {{prefix}}{{AppVersions.PagePrefix}} {
                    alias "{{tree}}/{{AppVersions.PagePrefix}}";
                    types { }
                    default_type "{{AppVersions.PageContentType}}";
                    add_header Cache-Control "no-cache";
                    error_page 405 =200 $uri;
                }
            }

            """);
        return b.ToString();
    }
}
